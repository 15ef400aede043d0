#!/usr/bin/env bash
# Start-up of two builds of the game, run alternately on this machine.
#
#   bench/startup/compare.sh BUILD_A BUILD_B [RUNS]   (default 7 runs of each; FRAMES=N, default 1)
#
# BUILD_A and BUILD_B are worktrees whose Release build is done (dotnet build -c Release). For each
# case (the home menu and the battle of level 7, warm: the painted art already in the cache; cold:
# an empty cache folder for every run) the two programs are run one after the other RUNS times, and
# the medians of the first frame's time from the start of the process (each program's own report),
# the process's wall time and its peak resident memory are printed with their ratio (B / A). Both
# use one Xvfb of 1280x720 started here when there is no display.
set -euo pipefail

[[ $# -ge 2 ]] || { echo "usage: $0 BUILD_A BUILD_B [RUNS]" >&2; exit 2; }
a="$1/src/Palisade/bin/Release/net10.0/palisade"
b="$2/src/Palisade/bin/Release/net10.0/palisade"
runs="${3:-7}"
frames="${FRAMES:-1}"
for p in "$a" "$b"; do [[ -x "$p" ]] || { echo "no palisade program at $p (build it with dotnet build -c Release)" >&2; exit 2; }; done

work="$(mktemp -d)"
xvfb=""
trap '[[ -n "$xvfb" ]] && kill "$xvfb" 2>/dev/null; rm -rf "$work"' EXIT
timing="$work/time.txt"
if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]]; then
    Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
    xvfb=$!
    for _ in $(seq 100); do [[ -s "$work/display" ]] && break; sleep 0.05; done
    [[ -s "$work/display" ]] || { echo "Xvfb did not start" >&2; exit 1; }
    export DISPLAY=":$(head -n 1 "$work/display")"
fi

# Runs the game under /usr/bin/time; prints "first_ms wall_s peak_kib".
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
    local side program cache i
    for side in a b; do
        mkdir -p "$work/$name-$side" "$work/cache-warm-$side"
        : >"$work/$name.$side"
        program=$a; [[ $side == b ]] && program=$b
        # One run first, not counted: every start finds the store (and a warm one the painted art) from an earlier run.
        XDG_CACHE_HOME="$work/cache-warm-$side" measure "$work/$name-$side/palisade.log" "$program" "$@" --frames "$frames" --store "$work/$name-$side/progress.db" >/dev/null
    done
    for ((i = 0; i < runs; i++)); do
        for side in a b; do
            program=$a; [[ $side == b ]] && program=$b
            cache="$work/cache-warm-$side"
            if [[ "$temperature" == cold ]]; then cache="$work/cache-cold-$name-$side-$i"; fi
            XDG_CACHE_HOME="$cache" measure "$work/$name-$side/palisade.log" "$program" "$@" --frames "$frames" --store "$work/$name-$side/progress.db" >>"$work/$name.$side"
        done
    done
    echo "$name ($temperature) runs, first frame ms: A $(awk '{ printf "%s ", $1 }' "$work/$name.a")| B $(awk '{ printf "%s ", $1 }' "$work/$name.b")" >&2
    local col label ma mb
    for col in 1 2 3; do
        case $col in 1) label="first frame (ms)";; 2) label="process wall (s)";; 3) label="peak memory (MiB)";; esac
        ma="$(awk -v c=$col '{ print $c }' "$work/$name.a" | median)"
        mb="$(awk -v c=$col '{ print $c }' "$work/$name.b" | median)"
        if [[ $col == 3 ]]; then ma="$(awk -v k="$ma" 'BEGIN { printf "%.0f", k / 1024 }')"; mb="$(awk -v k="$mb" 'BEGIN { printf "%.0f", k / 1024 }')"; fi
        awk -v n="$name ($temperature)" -v l="$label" -v x="$ma" -v y="$mb" 'BEGIN { printf "%-16s %-18s A %8s  B %8s  B/A %5.2f\n", n, l, x, y, y / x }'
    done
}

echo "medians of $runs runs each, A and B alternately, --frames $frames"
run_case home warm
run_case battle warm play --level 7
run_case home cold
run_case battle cold play --level 7
