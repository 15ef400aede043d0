# Shared by run.sh and compare.sh (sourced): a work folder, one Xvfb when there is no display, and
# the measuring of one start. Sets work, timing and DISPLAY; cleans up on exit.
work="$(mktemp -d)"
xvfb=""
trap '[[ -n "$xvfb" ]] && kill "$xvfb" 2>/dev/null; rm -rf "$work"' EXIT
timing="$work/time.txt"
# One shader cache of the graphics driver (Mesa's) for every run, warmed by the uncounted first runs: a
# cold start is one without the game's painted art, not one whose driver compiles its shaders again
# (the bare window's would otherwise sit warm in ~/.cache while the game's cold cache folder has none).
export MESA_SHADER_CACHE_DIR="$work/mesa-shader-cache"

if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]]; then
    # The server picks a free display itself (-displayfd): guessing a number races other virtual displays.
    Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
    xvfb=$!
    for _ in $(seq 100); do [[ -s "$work/display" ]] && break; sleep 0.05; done
    [[ -s "$work/display" ]] || { echo "Xvfb did not start" >&2; exit 1; }
    export DISPLAY=":$(head -n 1 "$work/display")"
fi

# Runs a command under /usr/bin/time; prints "first_ms wall_ms peak_kib". The wall time is taken
# round it to the microsecond (time's own is to 10 ms, a tenth of a bare window's start).
measure() {
    local report="$1"; shift
    local status=0 start end
    start=$EPOCHREALTIME
    /usr/bin/time -f "%M" -o "$timing" "$@" >"$work/out.txt" 2>"$work/err.txt" || status=$?
    end=$EPOCHREALTIME
    if [[ $status != 0 ]]; then
        echo "failed with status $status: $*" >&2; cat "$work/err.txt" "$timing" >&2; exit 1
    fi
    local first
    first="$(grep -ho 'First frame drawn [0-9]* ms' "$report" | tail -n 1 | grep -o '[0-9]\+')"
    echo "${first:-nan} $(awk -v s="$start" -v e="$end" 'BEGIN { printf "%.1f", (e - s) * 1000 }') $(tail -n 1 "$timing")"
}

median() { sort -g | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

# Prints a case's runs and its table of medians, one row per measure:
#   report NAME TEMPERATURE FILE_X LABEL_X FILE_Y LABEL_Y RATIO_LABEL x|y
# FILE_X and FILE_Y hold measure's lines for the two programs; the ratio is the named one over the other.
report() {
    local name="$1" temperature="$2" fx="$3" lx="$4" fy="$5" ly="$6" rl="$7" over="$8"
    echo "$name ($temperature) runs, first frame ms: $lx $(awk '{ printf "%s ", $1 }' "$fx")| $ly $(awk '{ printf "%s ", $1 }' "$fy")" >&2
    echo "$name ($temperature) runs, wall ms: $lx $(awk '{ printf "%.0f ", $2 }' "$fx")| $ly $(awk '{ printf "%.0f ", $2 }' "$fy")" >&2
    echo "$name ($temperature) runs, peak MiB: $lx $(awk '{ printf "%.0f ", $3 / 1024 }' "$fx")| $ly $(awk '{ printf "%.0f ", $3 / 1024 }' "$fy")" >&2
    local col label x y
    for col in 1 2 3; do
        case $col in 1) label="first frame (ms)";; 2) label="process wall (ms)";; 3) label="peak memory (MiB)";; esac
        x="$(awk -v c=$col '{ print $c }' "$fx" | median)"
        y="$(awk -v c=$col '{ print $c }' "$fy" | median)"
        if [[ $col == 3 ]]; then x="$(awk -v k="$x" 'BEGIN { printf "%.0f", k / 1024 }')"; y="$(awk -v k="$y" 'BEGIN { printf "%.0f", k / 1024 }')"; fi
        awk -v n="$name ($temperature)" -v l="$label" -v x="$x" -v y="$y" -v lx="$lx" -v ly="$ly" -v rl="$rl" -v over="$over" \
            'BEGIN { printf "%-16s %-18s %s %8s  %s %8s  %s %5.2f\n", n, l, lx, x, ly, y, rl, (over == "x" ? x / y : y / x) }'
    done
}
