#!/usr/bin/env bash
# The demo's benchmarks in a window under Xvfb, side by side with LÖVE (Debian's love):
#  1. 5,000 textured quads moved and drawn from Lua every frame, in a 540 x 960 window, on Lanternfall and on
#     LÖVE, in alternating rounds (frames per second, median of each round's one-second figures). LÖVE runs
#     twice per round: with a loop of the game's own that leaves out the 1 ms sleep LÖVE's default loop takes
#     after every frame (the comparison), and with the default loop. Each side prints the JIT state its Lua
#     ran with; a Lanternfall round whose LuaJIT did not compile fails the run.
#  2. the demo's lobby, and its shop scrolled without a stop (DemoAutoplay), on Lanternfall: frames per second,
#     the time of a frame on the main thread and the managed bytes allocated per frame, in steady state.
# Usage: bench/Demo/run.sh [ROUNDS [SECONDS [quads]]]   (default 3 rounds of 10 s; "quads" runs only the first)
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds=${1:-3}
seconds=${2:-10}
only=${3:-}

sudo_if_needed() { if [ "$(id -u)" -eq 0 ]; then "$@"; else sudo "$@"; fi; }
if ! command -v love >/dev/null; then
    sudo_if_needed apt-get install -y love
fi
if [ -z "${DISPLAY:-}" ]; then
    scripts/setup.sh --tests >/dev/null
    exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi

dotnet build src/Lanternfall.App -c Release -nologo -v quiet -clp:ErrorsOnly >/dev/null
dotnet build tools/devserver -c Release -nologo -v quiet -clp:ErrorsOnly >/dev/null
app=src/Lanternfall.App/bin/Release/net10.0/Lanternfall.App.dll
work=$(mktemp -d -t lanternfall-bench-demo.XXXXXX)
trap 'rm -rf "$work"; [ -n "${server:-}" ] && kill "$server" 2>/dev/null || true' EXIT
window=(--set Window:Width=540 --set Window:Height=960 --set Window:ShowFrameTime=false)

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else printf "%.1f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

fps_of() { sed -n 's/.*BENCH fps \([0-9.]*\).*/\1/p' "$1" | median; }
jit_of() { sed -n 's/.*BENCH jit \([a-z]*\).*/\1/p' "$1" | head -n 1; }

ours_quads() {
    local data="$work/quads-$1"
    mkdir -p "$data/lanternfall/lua/framework"
    cp bench/Demo/quads/lanternfall/luaMain.lua "$data/lanternfall/lua/framework/"
    timeout -s INT "$seconds" dotnet "$app" --scene Main --data "$data" --unpaced "${window[@]}" --set Device:Activity=none >"$work/ours-$1.log" 2>&1 || true
    if [ "$(jit_of "$work/ours-$1.log")" != on ]; then
        echo "Lanternfall's Lua ran without the JIT in round $1 (the App always asks for it):" >&2
        grep -E 'BENCH jit|JIT' "$work/ours-$1.log" >&2 || true
        exit 1
    fi
}

love_quads() {
    timeout -s INT "$seconds" love bench/Demo/quads/love "$2" >"$work/love-$2-$1.log" 2>&1 || true
}

ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (a == "-" || b == "-" || b == 0) print "-"; else printf "%.2fx\n", a / b }'; }

echo "5,000 textured quads from Lua, 540 x 960 window, frames per second (median of each round):"
printf '%-6s %12s %16s %16s %12s %12s\n' round Lanternfall 'LÖVE no sleep' 'LÖVE default' 'vs no sleep' 'vs default'
for r in $(seq 1 "$rounds"); do
    # The order turns each round, so that no side always follows the same one.
    case $(( (r - 1) % 3 )) in
        0) ours_quads "$r"; love_quads "$r" nosleep; love_quads "$r" default ;;
        1) love_quads "$r" nosleep; love_quads "$r" default; ours_quads "$r" ;;
        2) love_quads "$r" default; ours_quads "$r"; love_quads "$r" nosleep ;;
    esac
    o=$(fps_of "$work/ours-$r.log"); n=$(fps_of "$work/love-nosleep-$r.log"); d=$(fps_of "$work/love-default-$r.log")
    echo "$o" >>"$work/ours.fps"; echo "$n" >>"$work/nosleep.fps"; echo "$d" >>"$work/default.fps"
    printf '%-6s %12s %16s %16s %12s %12s\n' "$r" "$o" "$n" "$d" "$(ratio "$o" "$n")" "$(ratio "$o" "$d")"
done
o=$(median <"$work/ours.fps"); n=$(median <"$work/nosleep.fps"); d=$(median <"$work/default.fps")
printf '%-6s %12s %16s %16s %12s %12s\n' median "$o" "$n" "$d" "$(ratio "$o" "$n")" "$(ratio "$o" "$d")"
echo "JIT: Lanternfall $(jit_of "$work/ours-1.log") in every round; LÖVE $(jit_of "$work/love-nosleep-1.log") (no sleep), $(jit_of "$work/love-default-1.log") (default)"
echo
[ "$only" = quads ] && exit 0

# The demo's own screens, logged in to a development game server of their own.
update_port=$((20000 + RANDOM % 20000))
game_port=$((update_port + 1))
dotnet tools/devserver/bin/Release/net10.0/devserver.dll all --update-port "$update_port" --game-port "$game_port" >"$work/devserver.log" 2>&1 &
server=$!
for _ in $(seq 1 100); do
    if (exec 3<>/dev/tcp/127.0.0.1/$update_port) 2>/dev/null; then break; fi
    sleep 0.1
done

demo() {
    local mode=$1
    { timeout -s INT "$((seconds + 10))" dotnet "$app" --data "$work/demo-$mode-$2" --unpaced "${window[@]}" \
        --set GMCPort="$update_port" --set GameServerPort="$game_port" --set DemoAutoplay="$mode" --set Window:FrameStatsSeconds=2 2>&1 || true; } \
        | sed -n 's/.*frame stats: [0-9]* frames, \([0-9.]*\) fps, \([0-9.]*\) ms per frame, \([0-9]*\) bytes allocated per frame.*/\1 \2 \3/p' \
        | tail -n +3
}

echo
echo "The demo, 540 x 960 window, steady state (2-second windows after start-up and login):"
printf '%-8s %-6s %10s %14s %16s\n' screen round fps 'ms per frame' 'bytes per frame'
for mode in lobby shop; do
    for r in $(seq 1 "$rounds"); do
        demo "$mode" "$r" | while read -r fps ms bytes; do
            printf '%-8s %-6s %10s %14s %16s\n' "$mode" "$r" "$fps" "$ms" "$bytes"
        done
    done
done
