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

# 30 frames lets the level settle; the pointer rests in a corner so no button shows its hover tint.
shot() {
    local name=$1
    shift
    run --frames 30 --size 1280x800 --pointer 5,5 --data-dir "$data/$name" --screenshot "$docs/screen-$name.png" "$@"
}

# Another window shape, for the pictures of how a level fills a phone's screen.
sized() {
    local name=$1 size=$2
    shift 2
    run --frames 30 --size "$size" --pointer 5,5 --data-dir "$data/$name" --screenshot "$docs/screen-$name.png" "$@"
}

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
