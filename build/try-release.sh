#!/usr/bin/env bash
# Tries a Linux download as a player gets it: unpacked into a folder of its own and run with no .NET
# on PATH and a home of its own. It asks the version, opens the window on the home menu and on a
# battle (one frame each, under a virtual display when there is no display), and plays a few levels
# headless, each of whose battle JSON must equal the JIT build's.
#
#   build/try-release.sh ARCHIVE [JIT_PROGRAM]
#
# JIT_PROGRAM defaults to the Release build of this checkout (dotnet build -c Release src/Palisade).
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
archive="${1:?usage: build/try-release.sh ARCHIVE [JIT_PROGRAM]}"
jit="${2:-$root/src/Palisade/bin/Release/net10.0/palisade}"
[[ -f "$archive" ]] || { echo "try-release: no archive at $archive" >&2; exit 2; }
[[ -x "$jit" ]] || { echo "try-release: no JIT program at $jit (dotnet build -c Release src/Palisade)" >&2; exit 2; }

# The window runs need a display: without one, run again under a virtual one when it can be had.
if [[ -z "${DISPLAY:-}" && -z "${TRY_RELEASE_UNDER_XVFB:-}" ]] && command -v xvfb-run >/dev/null 2>&1; then
    TRY_RELEASE_UNDER_XVFB=1 exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi

folder="$(mktemp -d)"
trap 'rm -rf "$folder"' EXIT
tar -C "$folder" -xzf "$archive"
program="$(echo "$folder"/palisade-*/palisade)"
[[ -x "$program" ]] || { echo "try-release: the archive holds no palisade program" >&2; exit 1; }
for file in libraylib.so libe_sqlite3.so palisade.png palisade.desktop install-desktop-entry.sh README.txt; do
    [[ -f "$(dirname "$program")/$file" ]] || { echo "try-release: the archive holds no $file" >&2; exit 1; }
done
mkdir -p "$folder/home"

# The program as a player's machine runs it: nothing of the SDK on PATH, a home and store of its own.
released() {
    env -i PATH=/usr/bin:/bin HOME="$folder/home" LANG=C.UTF-8 \
        ${DISPLAY:+DISPLAY="$DISPLAY"} ${XAUTHORITY:+XAUTHORITY="$XAUTHORITY"} "$program" "$@"
}
failures=0
fail() { echo "try-release: FAILED: $*" >&2; failures=$((failures + 1)); }

version="$(released --version)"
[[ "$version" == "$("$jit" --version)" ]] || fail "the release is '$version', the JIT build '$("$jit" --version)'"
echo "try-release: $(basename "$archive") unpacked, Palisade $version"

if [[ -n "${DISPLAY:-}" ]]; then
    store="$folder/store/progress.db"
    mkdir -p "$(dirname "$store")"
    for scene in "home menu:" "battle of level 19:--level 19"; do
        label="${scene%%:*}" options="${scene#*:}"
        # shellcheck disable=SC2086 # the options are words
        if released play $options --frames 1 --store "$store" >"$folder/window.out" 2>&1 \
            && grep -q 'First frame drawn' "$(dirname "$store")/palisade.log"; then
            echo "try-release: the window drew the $label: $(grep -o 'First frame drawn [0-9]* ms' "$(dirname "$store")/palisade.log" | tail -n 1)"
        else
            cat "$folder/window.out" >&2
            fail "the window did not draw the $label"
        fi
        rm -f "$(dirname "$store")/palisade.log"
    done
else
    echo "try-release: no display and no xvfb-run: the window runs are skipped"
fi

played=0
for battle in "0 1" "4 2" "7 2" "12 3" "19 3"; do
    read -r level seed <<<"$battle"
    released simulate --level "$level" --seed "$seed" --autoplay --json >"$folder/release.json"
    "$jit" simulate --level "$level" --seed "$seed" --autoplay --json >"$folder/jit.json"
    if cmp -s "$folder/release.json" "$folder/jit.json"; then
        played=$((played + 1))
    else
        diff "$folder/jit.json" "$folder/release.json" >&2 || true
        fail "level $level, seed $seed: the release played the battle otherwise than the JIT build"
    fi
done
echo "try-release: $played of 5 battles played alike by the release and the JIT build"

if [[ $failures -ne 0 ]]; then
    echo "try-release: $failures check(s) failed" >&2
    exit 1
fi
echo "try-release: the release works"
