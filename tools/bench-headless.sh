#!/usr/bin/env bash
# Prints, for each level, the frames per second of a headless autoplay run (median of a few runs) and the scene build time.
# Usage: tools/bench-headless.sh [PROGRAM] [RUNS] [LEVELS...]
#   PROGRAM defaults to the Release build of desktop/ (dotnet run); pass dist/quillstorm-linux-x64/quillstorm for the release.
set -euo pipefail
cd "$(dirname "$0")/.."
program=${1:-}
runs=${2:-3}
shift $(( $# > 2 ? 2 : $# ))
levels=("$@")
[ ${#levels[@]} -eq 0 ] && levels=($(seq 1 72))
if [ -z "$program" ]; then
    dotnet build desktop -c Release -v q -nologo >&2
    program=desktop/bin/Release/net10.0/Quillstorm.Desktop
fi
prefs=$(mktemp -d)
trap 'rm -rf "$prefs"' EXIT
median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
printf "%-6s %8s %10s %9s\n" level frames "frames/s" "build ms"
for level in "${levels[@]}"; do
    rates=() builds=() frames=0
    for ((r = 0; r < runs; r++)); do
        rm -rf "$prefs/p"
        line=$("$program" --headless --level "$level" --autoplay win --bench-frames 1000000 --prefs "$prefs/p" 2>/dev/null | grep '^build ')
        # build 303 ms frames 440 in 17 ms: 26647 frames/s (37.5 us a frame)
        builds+=("$(awk '{ print $2 }' <<<"$line")")
        frames=$(awk '{ print $5 }' <<<"$line")
        rates+=("$(awk '{ print $9 }' <<<"$line")")
    done
    printf "%-6s %8s %10s %9s\n" "$level" "$frames" "$(printf '%s\n' "${rates[@]}" | median)" "$(printf '%s\n' "${builds[@]}" | median)"
done
