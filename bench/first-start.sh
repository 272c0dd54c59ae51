#!/usr/bin/env bash
# A level's first start in a fresh process (GameManager.Play and the level's first frame), as
# the shipped build runs it (Release, precompiled): with the warm-up the window shell starts
# once the home screen is up, and without it, alternately N times (default 11) per level.
#   usage: bench/first-start.sh [N] [LEVEL...]   (levels default to 1 and 24)
set -euo pipefail
runs=${1:-11}
shift || true
levels=${*:-1 24}
root=$(cd "$(dirname "$0")/.." && pwd)
project="$root/bench/Ropeway.FirstStart"
dotnet build -c Release "$project" -nologo -v q >&2
program=$(dotnet msbuild "$project" -p:Configuration=Release -getProperty:TargetPath)

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
ms() { grep -o 'first start [0-9.]*' | grep -o '[0-9.]*$'; }

for level in $levels; do
    warm=() cold=()
    for i in $(seq 1 "$runs"); do
        warm+=("$(dotnet "$program" "$level" | ms)")
        cold+=("$(dotnet "$program" "$level" --no-warm-up | ms)")
    done
    printf 'level %s, median of %d: %s ms with the warm-up, %s ms without\n' "$level" "$runs" \
        "$(printf '%s\n' "${warm[@]}" | median)" "$(printf '%s\n' "${cold[@]}" | median)"
done
