#!/usr/bin/env bash
# Start-up of two builds of the game, run alternately on this machine.
#
#   bench/startup/compare.sh BUILD_A BUILD_B [RUNS]   (default 7 runs of each; FRAMES=N, default 1; LEVEL=N, default 7)
#
# BUILD_A and BUILD_B are worktrees whose Release build is done (dotnet build -c Release), or
# programs (an unpacked release's palisade). For each
# case (the home menu and the battle of level 7, warm: the painted art already in the cache; cold:
# an empty cache folder for every run) the two programs are run one after the other RUNS times, and
# the medians of the first frame's time from the start of the process (each program's own report),
# the process's wall time and its peak resident memory are printed with their ratio (B / A). Both
# use one Xvfb of 1280x720 started here when there is no display.
set -euo pipefail

[[ $# -ge 2 ]] || { echo "usage: $0 BUILD_A BUILD_B [RUNS]" >&2; exit 2; }
# A worktree names its Release build; a program file (an unpacked release's palisade) is taken as it is.
program_of() { if [[ -f "$1" ]]; then echo "$1"; else echo "$1/src/Palisade/bin/Release/net10.0/palisade"; fi; }
a="$(program_of "$1")"
b="$(program_of "$2")"
runs="${3:-7}"
frames="${FRAMES:-1}"
for p in "$a" "$b"; do [[ -x "$p" ]] || { echo "no palisade program at $p (build it with dotnet build -c Release)" >&2; exit 2; }; done

# shellcheck source=common.sh
source "$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)/common.sh"

run_case() {
    local name="$1" temperature="$2"; shift 2
    local side program cache i
    for side in a b; do
        mkdir -p "$work/$name-$side" "$work/cache-warm-$side"
        : >"$work/$name.$side"
        program=$a; [[ $side == b ]] && program=$b
        # One run first, not counted, long enough for the painted art to be kept whole (a run closed sooner keeps only
    # what it had painted): every start finds the store (and a warm one all the painted art) from an earlier run.
        XDG_CACHE_HOME="$work/cache-warm-$side" measure "$work/$name-$side/palisade.log" "$program" "$@" --frames 180 --store "$work/$name-$side/progress.db" >/dev/null
    done
    for ((i = 0; i < runs; i++)); do
        for side in a b; do
            program=$a; [[ $side == b ]] && program=$b
            cache="$work/cache-warm-$side"
            if [[ "$temperature" == cold ]]; then cache="$work/cache-cold-$name-$side-$i"; fi
            XDG_CACHE_HOME="$cache" measure "$work/$name-$side/palisade.log" "$program" "$@" --frames "$frames" --store "$work/$name-$side/progress.db" >>"$work/$name.$side"
        done
    done
    report "$name" "$temperature" "$work/$name.a" A "$work/$name.b" B B/A y
}

echo "medians of $runs runs each, A and B alternately, --frames $frames"
run_case home warm
run_case battle warm play --level "${LEVEL:-7}"
run_case home cold
run_case battle cold play --level "${LEVEL:-7}"
