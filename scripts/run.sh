#!/usr/bin/env bash
# Runs the whole game on this machine: the development update service and game server in the background,
# then the game in a window.
#
# Usage: scripts/run.sh [--next-version] [--update-port N] [--game-port N] [GAME ARGUMENTS...]
#   --next-version    the update service serves the demo's next content version (content/update laid over
#                     content/game), so the game downloads it as a hot update before it starts
#   --update-port N   the update service's port (default 9801, or $LANTERNFALL_UPDATE_PORT; 0 picks a free one)
#   --game-port N     the game server's port (default 9802, or $LANTERNFALL_GAME_PORT; 0 picks a free one)
# The ports the servers listen on are passed to the game (--set GMCPort=... --set GameServerPort=...); every
# other argument goes to the game as it is (its options: dotnet run --project src/Lanternfall.App -- --help).
set -euo pipefail
cd "$(dirname "$0")/.."

update_port=${LANTERNFALL_UPDATE_PORT:-9801}
game_port=${LANTERNFALL_GAME_PORT:-9802}
server_args=(all)
game_args=()

port_option() {
  if [[ ! "${2:-}" =~ ^[0-9]+$ ]] || ((10#$2 > 65535)); then
    echo "run.sh: $1 expects a port number (0 to 65535), got '${2:-}'." >&2
    exit 2
  fi
  echo $((10#$2))
}

while (($#)); do
  case "$1" in
    --next-version) server_args+=(--update-overlay content/update); shift ;;
    --update-port) update_port=$(port_option "$1" "${2:-}"); shift 2 ;;
    --update-port=*) update_port=$(port_option --update-port "${1#*=}"); shift ;;
    --game-port) game_port=$(port_option "$1" "${2:-}"); shift 2 ;;
    --game-port=*) game_port=$(port_option --game-port "${1#*=}"); shift ;;
    -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) game_args+=("$1"); shift ;;
  esac
done
update_port=$(port_option LANTERNFALL_UPDATE_PORT "$update_port")
game_port=$(port_option LANTERNFALL_GAME_PORT "$game_port")

scripts/setup.sh

# The servers first: a port that is taken is found out before the build of the game.
dotnet build tools/devserver -c Release -nologo -v quiet -clp:ErrorsOnly
server_log=$(mktemp -t lanternfall-devserver.XXXXXX)
dotnet tools/devserver/bin/Release/net10.0/devserver.dll "${server_args[@]}" \
  --update-port "$update_port" --game-port "$game_port" >"$server_log" 2>&1 &
server=$!
trap 'kill $server 2>/dev/null || true' EXIT

# Ready once both have said where they listen (the update service builds the content first); the ports are
# read from what they say, so 0 works too. A server that cannot listen ends the set, and with it the wait.
listening_update="" listening_game=""
for _ in $(seq 1 600); do
  listening_update=$(sed -n 's|^update: serving .* on http://127\.0\.0\.1:\([0-9]*\)$|\1|p' "$server_log")
  listening_game=$(sed -n 's|^game server (.*) listening on 127\.0\.0\.1:\([0-9]*\)$|\1|p' "$server_log")
  if [[ -n "$listening_update" && -n "$listening_game" ]] || ! kill -0 $server 2>/dev/null; then
    break
  fi
  sleep 0.1
done
if [[ -z "$listening_update" || -z "$listening_game" ]]; then
  {
    echo "The development servers did not start:"
    sed 's/^/  /' "$server_log"
    echo "A port that is taken is most often an earlier run or another team's server: pick free ones with"
    echo "  scripts/run.sh --update-port N --game-port N   (or LANTERNFALL_UPDATE_PORT / LANTERNFALL_GAME_PORT)"
  } >&2
  exit 1
fi
echo "Development servers started: update service on 127.0.0.1:$listening_update, game server on 127.0.0.1:$listening_game (log: $server_log)."

# The game runs as it ships: compiled ahead of time (scripts/publish.sh), which starts in a fraction of the time.
scripts/publish.sh out/Lanternfall >/dev/null
# The development settings: the error screen and live reload of the Lua folder (see README).
LANTERNFALL_ENVIRONMENT=Development out/Lanternfall/Lanternfall.App \
  --set "GMCPort=$listening_update" --set "GameServerPort=$listening_game" ${game_args[@]+"${game_args[@]}"}
