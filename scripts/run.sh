#!/usr/bin/env bash
# Runs the whole game on this machine: the development update service and game server in the background,
# then the game in a window. Extra arguments go to the game (see --help).
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh

# The game runs as it ships: compiled ahead of time (scripts/publish.sh), which starts in a fraction of the time.
scripts/publish.sh out/Lanternfall >/dev/null
dotnet build tools/devserver -c Release -nologo -v quiet -clp:ErrorsOnly
server_log=$(mktemp -t lanternfall-devserver.XXXXXX)
dotnet tools/devserver/bin/Release/net10.0/devserver.dll all >"$server_log" 2>&1 &
server=$!
trap 'kill $server 2>/dev/null || true' EXIT
# The game starts in a fraction of a second: give the update service its moment to listen (at most 10 s).
for _ in $(seq 1 100); do
  if (exec 3<>/dev/tcp/127.0.0.1/9801) 2>/dev/null; then break; fi
  sleep 0.1
done
echo "Development servers started (log: $server_log)."
# The development settings: the error screen and live reload of the Lua folder (see README).
LANTERNFALL_ENVIRONMENT=Development out/Lanternfall/Lanternfall.App "$@"
