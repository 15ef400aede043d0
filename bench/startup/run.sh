#!/usr/bin/env bash
# Start-up of the game against a bare raylib window, run alternately on this machine.
#
#   bench/startup/run.sh [RUNS]        (default 7 runs of each; FRAMES=N closes after N frames, default 1)
#   bench/startup/run.sh --release [RUNS]
#
# Builds both programs optimised (--release: the game with build/release.sh linux-x64 and the bare
# window published the same way, compiled ahead of time and optimised for speed), then for each case runs the bare window and the game one after
# the other RUNS times and prints the medians and their ratio: the first frame's time from the start
# of the process (each program's own report), the whole process's wall time and its peak resident
# memory (/usr/bin/time). Cases: the home menu and the battle of level LEVEL (default 7), each warm (the painted art
# already in the cache) and cold (an empty cache folder for every run). Without a display it starts
# one Xvfb for the whole measurement. GAME=PROGRAM BARE=PROGRAM measures two programs built already.
set -euo pipefail

release=false
if [[ "${1:-}" == --release ]]; then release=true; shift; fi
runs="${1:-7}"
level="${LEVEL:-7}"
frames="${FRAMES:-1}"
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"

# shellcheck source=common.sh
source "$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)/common.sh"

echo "building..." >&2
if [[ -n "${GAME:-}" && -n "${BARE:-}" ]]; then
    # Programs built beforehand (GAME=path/palisade BARE=path/StartupBare), measured as they are.
    game="$GAME"; bare="$BARE"
elif $release; then
    "$root/build/release.sh" linux-x64 >/dev/null
    tar -C "$work" -xzf "$(ls -t "$root"/dist/palisade-*-linux-x64.tar.gz | head -n 1)"
    game="$(ls -d "$work"/palisade-*-linux-x64)/palisade"
    dotnet publish -c Release -r linux-x64 -p:PublishAot=true -p:OptimizationPreference=Speed -o "$work/bare" \
        "$here/StartupBare/StartupBare.csproj" -v q -nologo >/dev/null
    bare="$work/bare/StartupBare"
else
    dotnet build -c Release "$root/src/Palisade/Palisade.csproj" -v q -nologo >/dev/null
    dotnet build -c Release "$here/StartupBare/StartupBare.csproj" -v q -nologo >/dev/null
    game="$root/src/Palisade/bin/Release/net10.0/palisade"
    bare="$here/StartupBare/bin/Release/net10.0/StartupBare"
fi

run_case() {
    local name="$1" temperature="$2"; shift 2
    local store="$work/$name/progress.db"
    mkdir -p "$work/$name" "$work/cache-warm"
    : >"$work/$name.game" ; : >"$work/$name.bare"
    local cache="$work/cache-warm"
    # One run first, not counted, long enough for the painted art to be kept whole (a run closed sooner keeps only
    # what it had painted): every start finds the store (and a warm one all the painted art) from an earlier run.
    XDG_CACHE_HOME="$cache" measure "$work/$name/palisade.log" "$game" "$@" --frames 180 --store "$store" >/dev/null
    measure "$work/out.txt" "$bare" >/dev/null
    for ((i = 0; i < runs; i++)); do
        measure "$work/out.txt" "$bare" >>"$work/$name.bare"
        if [[ "$temperature" == cold ]]; then cache="$work/cache-cold-$name-$i"; fi
        XDG_CACHE_HOME="$cache" measure "$work/$name/palisade.log" "$game" "$@" --frames "$frames" --store "$store" >>"$work/$name.game"
    done
    report "$name" "$temperature" "$work/$name.game" game "$work/$name.bare" bare ratio x
}

echo "medians of $runs runs each, game and bare window alternately, --frames $frames"
run_case home warm
run_case battle warm play --level "$level"
run_case home cold
run_case battle cold play --level "$level"
