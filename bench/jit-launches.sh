#!/usr/bin/env bash
# Counts the launches of the App in which LuaJIT's JIT stayed on: each launch runs 20 hot loops after 20 frames
# (when a window, its graphics driver and their threads have mapped their memory) and reports how many traces
# were compiled; a launch where LuaJIT found no machine code memory compiles none (and the Lua layer logs that
# it turned the JIT off). Usage: bench/jit-launches.sh [N] (default 200), run from anywhere.
# It counts the published App in a window and without one, and the framework-dependent build without one.
set -euo pipefail
cd "$(dirname "$0")/.."
n=${1:-200}
scripts/setup.sh --tests >/dev/null
if [[ -z "${DISPLAY:-}" ]]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi
scripts/publish.sh out/bench-app >/dev/null
dotnet build src/Lanternfall.App -c Release -nologo -v quiet -clp:ErrorsOnly

data=$(mktemp -d -t lf-jit.XXXXXX)
trap 'rm -rf "$data"' EXIT
mkdir -p "$data/lanternfall/lua/framework"
cat >"$data/lanternfall/lua/framework/luaMain.lua" <<'LUA'
luaMain = {}
local frames = 0
function luaMain:start() end
function luaMain.getAudioManager() return { playSound = function() end } end
function luaMain:update()
  frames = frames + 1
  if frames < 20 then return end
  local tu = require "jit.util"
  local before = 0
  while tu.traceinfo(before + 1) do before = before + 1 end
  for k = 1, 20 do
    load("local s = 0 for i = 1, 20000 do s = s + (i % " .. (k + 2) .. ") end return s")()
  end
  local after = before
  while tu.traceinfo(after + 1) do after = after + 1 end
  print(string.format("JITCHECK on=%s traces=%d", tostring(jit.status()), after - before))
  Application.Quit()
end
function luaMain:onApplicationQuit() end
LUA

count() {
  local label=$1; shift
  local on=0 off=0
  for _ in $(seq 1 "$n"); do
    local out
    out=$("$@" --scene Main --data "$data" 2>&1 || true)
    if grep -q "JITCHECK on=true traces=[1-9]" <<<"$out" && ! grep -q "runs without the JIT" <<<"$out"; then
      on=$((on + 1))
    else
      off=$((off + 1))
    fi
  done
  echo "$label: $n launches, JIT on in $on, off or failing in $off"
}

app=out/bench-app/Lanternfall.App
dll=src/Lanternfall.App/bin/Release/net10.0/Lanternfall.App.dll
count "published, window" "$app"
count "published, headless" env -u DISPLAY "$app" --headless
count "framework-dependent build, headless" env -u DISPLAY dotnet "$dll" --headless
