#!/usr/bin/env bash
# Cold start of the game against the floor: a bare Raylib-cs program that opens a window and
# draws one frame. Both are built in Release, then started alternately N times (default 15) on
# one virtual screen; each reports its first frame's time from process start. Prints both
# medians and the ratio game / floor.
#   usage: bench/cold-start.sh [N]
set -euo pipefail
runs=${1:-15}
root=$(cd "$(dirname "$0")/.." && pwd)

if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1280x800x24" "$0" "$@"
fi

target() {
    dotnet build -c Release "$1" -nologo -v q >&2
    dotnet msbuild "$1" -p:Configuration=Release -getProperty:TargetPath
}
game=$(target "$root/src/Ropeway.Desktop")
floor=$(target "$root/bench/Ropeway.BareWindow")
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

first_frame() { grep -o 'First frame drawn [0-9]* ms' | grep -o '[0-9]*'; }
median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

: > "$data/game" ; : > "$data/floor"
for i in $(seq 1 "$runs"); do
    rm -rf "$data/player"
    dotnet "$game" --frames 1 --data-dir "$data/player" 2>&1 | first_frame >> "$data/game"
    dotnet "$floor" | first_frame >> "$data/floor"
done

g=$(median < "$data/game")
f=$(median < "$data/floor")
echo "game  first frame, ms: $(sort -n "$data/game" | tr '\n' ' ')"
echo "floor first frame, ms: $(sort -n "$data/floor" | tr '\n' ' ')"
awk -v g="$g" -v f="$f" -v n="$runs" 'BEGIN { printf "median of %d: game %.0f ms, floor %.0f ms, ratio %.2f\n", n, g, f, g / f }'
