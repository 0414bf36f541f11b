#!/usr/bin/env bash
# Runs the whole game on this machine: the development update service and game server in the background,
# then the game in a window. Extra arguments go to the game (see --help).
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh

dotnet build Lanternfall.slnx -c Release -nologo -v quiet -clp:ErrorsOnly
server_log=$(mktemp -t lanternfall-devserver.XXXXXX)
dotnet tools/devserver/bin/Release/net10.0/devserver.dll all >"$server_log" 2>&1 &
server=$!
trap 'kill $server 2>/dev/null || true' EXIT
echo "Development servers started (log: $server_log)."
# The development settings: the error screen and live reload of the Lua folder (see README).
LANTERNFALL_ENVIRONMENT=Development dotnet src/Lanternfall.App/bin/Release/net10.0/Lanternfall.App.dll "$@"
