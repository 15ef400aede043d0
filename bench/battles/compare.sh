#!/usr/bin/env bash
# Plays every shipped level for a few seeds headless with the autoplay bot on two builds of the
# game and compares the battles' JSON, file by file.
# usage: bench/battles/compare.sh BUILD_A BUILD_B [OUT_DIR]
#   BUILD_A, BUILD_B: a worktree whose Release build is done, or the palisade program itself.
set -euo pipefail
program() {
    if [[ -d "$1" ]]; then echo "$1/src/Palisade/bin/Release/net10.0/palisade"; else echo "$1"; fi
}
a=$(program "$1") b=$(program "$2")
out=${3:-$(mktemp -d)}
for p in "$a" "$b"; do [[ -x "$p" ]] || { echo "no palisade program at $p (build it with dotnet build -c Release)" >&2; exit 2; }; done
mkdir -p "$out/a" "$out/b"
cases=()
for level in $(seq 0 19); do for seed in 1 2 3; do cases+=("$level $seed"); done; done
play() { # side program level seed
    "$2" simulate --level "$3" --seed "$4" --json --autoplay > "$out/$1/L$3-S$4.json"
}
export -f play; export out
printf '%s\n' "${cases[@]}" | xargs -P "${JOBS:-6}" -L 1 bash -c 'play a "$0" $1 $2' "$a"
printf '%s\n' "${cases[@]}" | xargs -P "${JOBS:-6}" -L 1 bash -c 'play b "$0" $1 $2' "$b"
if diff -r "$out/a" "$out/b"; then
    echo "${#cases[@]} battles, the same JSON on both builds ($out)"
else
    echo "the builds played some battles differently ($out)" >&2
    exit 1
fi
