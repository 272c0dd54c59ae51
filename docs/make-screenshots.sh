#!/usr/bin/env bash
# Draws the game's screens and the level sheet into docs/. Without a display it runs the game
# inside xvfb-run (apt-get install xvfb xauth). Each screen starts from fresh progress.
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
docs="$root/docs"
dotnet build "$root/src/Ropeway.Desktop" -nologo -v quiet
dll="$root/src/Ropeway.Desktop/bin/Debug/net10.0/Ropeway.Desktop.dll"

data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT

# Prints what was saved and any error; the whole log only when the run fails.
run() {
    local log="$data/run.log" rc=0
    if [ -n "${DISPLAY:-}" ]; then
        dotnet "$dll" "$@" >"$log" 2>&1 || rc=$?
    else
        xvfb-run -a -s "-screen 0 1280x800x24" dotnet "$dll" "$@" >"$log" 2>&1 || rc=$?
    fi
    if [ "$rc" -ne 0 ]; then
        cat "$log" >&2
        echo "make-screenshots: the game failed ($rc) for: $*" >&2
        exit 1
    fi
    grep -E 'ERROR|saved to' "$log" || true
}

# A second lets the level settle and a screen's fade or a popup's motion come to rest; the
# pointer rests in a corner so no button shows its hover tint.
shot() {
    local name=$1
    shift
    run --frames 60 --size 1280x800 --pointer 5,5 --data-dir "$data/$name" --screenshot "$docs/screen-$name.png" "$@"
}

# Another window shape, for the pictures of how a level fills a phone's screen.
sized() {
    local name=$1 size=$2
    shift 2
    run --frames 30 --size "$size" --pointer 5,5 --data-dir "$data/$name" --screenshot "$docs/screen-$name.png" "$@"
}

# One frame of a recorded play: moment NAME FRAMES LEVEL SCRIPT, into docs/moment-NAME.png.
moment() {
    local name=$1 frames=$2 level=$3 script=$4
    run --frames "$frames" --size 1280x800 --pointer 5,5 --data-dir "$data/moment-$name" --level "$level" --script "$script" --screenshot "$docs/moment-$name.png"
}

solutions="$root/src/Ropeway.Game/content/solutions"

shot home
shot levels --screen levels
shot play --level 1
shot pause --screen pause --level 1
shot gameover --screen gameover-won --level 1
shot ad --level 1 --show-ad interstitial
shot console --screen console --level 2
sized level12-portrait 450x800 --level 12
sized level12-wide 1280x592 --level 12
run --preview-sheet "$docs/levels.png"

# The moments: level 1 with the rope dragged straight under the rock, a few frames after its
# blade strikes (the flash, the specks, the shake), and level 1's win a second in (the confetti
# round the card).
moment death 154 1 "$docs/scripts/level01-straight.script"
moment win 462 1 "$solutions/Level01.script"

# The hint after a loss: level 13's lost card, HINT pressed a second in; the stored road a second
# and a half later; with the rope dragged, the mark saying wait, then lit at the moment the stored
# play pressed (a hazard cycle on, as the drag is late for the first).
hint() {
    local name=$1 frames=$2
    run --frames "$frames" --size 1280x800 --pointer 5,5 --data-dir "$data/hint-$name" --level 13 --screen gameover-lost \
        --script "$docs/scripts/level13-hint.script" --screenshot "$docs/hint-$name.png"
}
hint road 151
hint wait 261
hint hold 465

# The list of a player seven levels in: win level 7 in one run, open the list in the next.
run --frames 5 --level 7 --screen gameover-won --data-dir "$data/progressed"
run --frames 60 --size 1280x800 --pointer 5,5 --data-dir "$data/progressed" --screen levels --screenshot "$docs/screen-levels-progress.png"

# A strip of level 1's win: the last arrivals, the counter filling, the confetti and the card.
strip="$data/strip"
mkdir -p "$strip"
frames=(367 393 403 417 429 441 457 487)
pictures=()
for f in "${frames[@]}"; do
    # The script's points are pixels of a 1280x800 window; the sheet shrinks the frames afterwards.
    run --frames "$f" --size 1280x800 --pointer 5,5 --data-dir "$strip/data-$f" --level 1 --script "$solutions/Level01.script" --screenshot "$strip/$f.png"
    pictures+=("$strip/$f.png")
done
if command -v montage >/dev/null; then
    montage "${pictures[@]}" -tile 4x2 -geometry 480x300+4+4 -background '#24364A' "$docs/strip-win.png"
else
    echo "make-screenshots: montage (imagemagick) is not installed; the win strip is left out" >&2
fi
