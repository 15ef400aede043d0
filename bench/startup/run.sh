#!/usr/bin/env bash
# Start-up of the game against a bare raylib window, run alternately on this machine.
#
#   bench/startup/run.sh [RUNS]        (default 7 runs of each; FRAMES=N closes after N frames, default 1)
#
# Builds both programs optimised, then for each case runs the bare window and the game one after
# the other RUNS times and prints the medians and their ratio: the first frame's time from the start
# of the process (each program's own report), the whole process's wall time and its peak resident
# memory (/usr/bin/time). Cases: the home menu and the battle of level 7, each warm (the painted art
# already in the cache) and cold (an empty cache folder for every run). Without a display it starts
# one Xvfb for the whole measurement.
set -euo pipefail

runs="${1:-7}"
frames="${FRAMES:-1}"
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"

work="$(mktemp -d)"
xvfb=""
trap '[[ -n "$xvfb" ]] && kill "$xvfb" 2>/dev/null; rm -rf "$work"' EXIT
timing="$work/time.txt"

if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]]; then
    # The server picks a free display itself (-displayfd): guessing a number races other virtual displays.
    Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
    xvfb=$!
    for _ in $(seq 100); do [[ -s "$work/display" ]] && break; sleep 0.05; done
    [[ -s "$work/display" ]] || { echo "Xvfb did not start" >&2; exit 1; }
    export DISPLAY=":$(head -n 1 "$work/display")"
fi

echo "building..." >&2
dotnet build -c Release "$root/src/Palisade/Palisade.csproj" -v q -nologo >/dev/null
dotnet build -c Release "$here/StartupBare/StartupBare.csproj" -v q -nologo >/dev/null
game="$root/src/Palisade/bin/Release/net10.0/palisade"
bare="$here/StartupBare/bin/Release/net10.0/StartupBare"

# Runs a command under /usr/bin/time; prints "first_ms wall_s peak_kib".
measure() {
    local report="$1"; shift
    local status=0
    /usr/bin/time -f "%e %M" -o "$timing" "$@" >"$work/out.txt" 2>"$work/err.txt" || status=$?
    if [[ $status != 0 ]]; then
        echo "failed with status $status: $*" >&2; cat "$work/err.txt" "$timing" >&2; exit 1
    fi
    local first
    first="$(grep -ho 'First frame drawn [0-9]* ms' "$report" | tail -n 1 | grep -o '[0-9]\+')"
    echo "${first:-nan} $(tail -n 1 "$timing")"
}

median() { sort -g | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

run_case() {
    local name="$1" temperature="$2"; shift 2
    local store="$work/$name/progress.db"
    mkdir -p "$work/$name" "$work/cache-warm"
    : >"$work/$name.game" ; : >"$work/$name.bare"
    local cache="$work/cache-warm"
    # One run first, not counted: every start finds the store (and a warm one the painted art) from an earlier run.
    XDG_CACHE_HOME="$cache" measure "$work/$name/palisade.log" "$game" "$@" --frames "$frames" --store "$store" >/dev/null
    for ((i = 0; i < runs; i++)); do
        measure "$work/out.txt" "$bare" >>"$work/$name.bare"
        if [[ "$temperature" == cold ]]; then cache="$work/cache-cold-$name-$i"; fi
        XDG_CACHE_HOME="$cache" measure "$work/$name/palisade.log" "$game" "$@" --frames "$frames" --store "$store" >>"$work/$name.game"
    done
    local col label g b
    echo "$name ($temperature) runs, first frame ms: game $(awk '{ printf "%s ", $1 }' "$work/$name.game")| bare $(awk '{ printf "%s ", $1 }' "$work/$name.bare")" >&2
    for col in 1 2 3; do
        case $col in 1) label="first frame (ms)";; 2) label="process wall (s)";; 3) label="peak memory (MiB)";; esac
        g="$(awk -v c=$col '{ print $c }' "$work/$name.game" | median)"
        b="$(awk -v c=$col '{ print $c }' "$work/$name.bare" | median)"
        if [[ $col == 3 ]]; then g="$(awk -v k="$g" 'BEGIN { printf "%.0f", k / 1024 }')"; b="$(awk -v k="$b" 'BEGIN { printf "%.0f", k / 1024 }')"; fi
        awk -v n="$name ($temperature)" -v l="$label" -v g="$g" -v b="$b" 'BEGIN { printf "%-16s %-18s game %8s  bare %8s  ratio %5.2f\n", n, l, g, b, g / b }'
    done
}

echo "medians of $runs runs each, game and bare window alternately, --frames $frames"
run_case home warm
run_case battle warm play --level 7
run_case home cold
run_case battle cold play --level 7
