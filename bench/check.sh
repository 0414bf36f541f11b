#!/usr/bin/env bash
# Where the benchmarks stand against their goals (bench/README.md), in one command: the goal rows in short runs,
# one benchmark at a time, each figure printed beside its goal, and the JIT state of every Lua row. Exits
# non-zero when a goal is missed or a figure could not be measured. Short runs on a shared machine are noisy:
# a miss is a reason to run the benchmark in full, not yet a verdict.
# Usage: bench/check.sh [--skip-startup] [--skip-quads]   (about 15 minutes with both)
set -euo pipefail
cd "$(dirname "$0")/.."
skip_startup=false
skip_quads=false
for a in "$@"; do
    case $a in
        --skip-startup) skip_startup=true ;;
        --skip-quads) skip_quads=true ;;
        *) echo "usage: bench/check.sh [--skip-startup] [--skip-quads]" >&2; exit 2 ;;
    esac
done

scripts/setup.sh --tests >/dev/null
if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi

log=$(mktemp -d -t lanternfall-check.XXXXXX)
misses=0
rows=()
row() { rows+=("$(printf '%-58s %14s  %-16s %s' "$1" "$2" "$3" "$4")"); }

# $1 figure, $2 at-least|at-most, $3 limit: "met" or "MISSED" (no figure is a miss).
judge() {
    awk -v v="$1" -v how="$2" -v lim="$3" 'BEGIN {
        if (v !~ /^[0-9.]+$/) { print "MISSED"; exit }
        ok = (how == "at-least") ? (v + 0 >= lim + 0) : (v + 0 <= lim + 0)
        print ok ? "met" : "MISSED" }'
}

add() { # label figure unit how limit shown-goal
    local verdict
    verdict=$(judge "$2" "$4" "$5")
    [ "$verdict" = met ] || misses=$((misses + 1))
    row "$1" "$2$3" "$6" "$verdict"
}

echo "BenchmarkDotNet goal rows (short runs; log in $log/bench.log) ..."
dotnet build bench/Lanternfall.Bench -c Release -nologo -v quiet -clp:ErrorsOnly >/dev/null
bench_rc=0
dotnet run -c Release --no-build --project bench/Lanternfall.Bench -- --goals >"$log/bench.log" 2>&1 || bench_rc=$?
# The goal table and JIT lines are the end of the output.
sed -n '/^goal row /,$p' "$log/bench.log" >"$log/bench.table"
if [ ! -s "$log/bench.table" ]; then
    echo "The benchmark run printed no goal table (exit code $bench_rc); the end of its log:" >&2
    tail -n 40 "$log/bench.log" >&2
    exit 1
fi
bench_misses=$(grep -c ' MISSED$' "$log/bench.table" || true)
misses=$((misses + bench_misses))
[ "$bench_rc" -eq 0 ] || [ "$bench_misses" -gt 0 ] || misses=$((misses + 1))

if ! $skip_startup; then
    echo "Start-up against LÖVE (bench/startup.sh --runs 7 --memory-runs 3) ..."
    if bench/startup.sh --runs 7 --memory-runs 3 >"$log/startup.log" 2>&1; then startup_rc=0; else startup_rc=$?; fi
    field() { awk -v label="$1" -v k="$2" 'index($0, label) == 1 { print $(NF - k); exit }' "$log/startup.log" | tr -d x; }
    add "start-up, window: launch to first update, vs LÖVE" "$(field 'window: launch to first update' 0)" x at-most 1.1 "<= 1.1x"
    add "start-up, headless: launch to first update, vs LÖVE" "$(field 'headless: launch to first update' 0)" x at-most 2 "<= 2x"
    add "start-up, window: peak memory of 600 frames, vs LÖVE" "$(field 'window: peak memory, 600 frames' 0)" x at-most 1.0 "<= 1.0x"
    add "start-up, headless: peak memory of 600 frames" "$(field 'headless: peak memory, 600 frames' 4)" " MB" at-most 30 "<= 30 MB"
    startup_jit=$(grep '^JIT state' "$log/startup.log" || echo "JIT state: not reported (exit code $startup_rc)")
    [ "$startup_rc" -eq 0 ] || misses=$((misses + 1))
fi

if ! $skip_quads; then
    echo "5,000 quads from Lua against LÖVE (bench/Demo/run.sh 3 10 quads) ..."
    if bench/Demo/run.sh 3 10 quads >"$log/quads.log" 2>&1; then quads_rc=0; else quads_rc=$?; fi
    median_line=$(grep '^median' "$log/quads.log" || true)
    nosleep=$(awk '{ print $(NF - 1) }' <<<"$median_line" | tr -d x)
    default=$(awk '{ print $NF }' <<<"$median_line" | tr -d x)
    add "5,000 quads from Lua, fps vs LÖVE without its sleep" "${nosleep:--}" x at-least 1.2 ">= 1.2x"
    row "5,000 quads from Lua, fps vs LÖVE's default loop" "${default:--}x" "(no goal)" "-"
    quads_jit=$(grep '^JIT:' "$log/quads.log" || echo "JIT: not reported (exit code $quads_rc)")
    [ "$quads_rc" -eq 0 ] || misses=$((misses + 1))
fi

echo
sed -n '1,/^$/p' "$log/bench.table" | sed '/^$/d'
for r in "${rows[@]}"; do echo "$r"; done
echo
sed -n '/^JIT state of the Lua benchmark processes/,$p' "$log/bench.table"
if ! $skip_startup; then echo "Start-up: $startup_jit"; fi
if ! $skip_quads; then echo "Quads: $quads_jit"; fi
echo "Logs: $log"
echo
if [ "$misses" -gt 0 ]; then
    echo "$misses goal(s) missed or not measured."
    exit 1
fi
echo "Every goal met."
