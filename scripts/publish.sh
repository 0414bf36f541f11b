#!/usr/bin/env bash
# Publishes the game as one self-contained folder: the App compiled ahead of time to a native executable, with
# its settings, its packaged content and the raylib library beside it. The folder runs on a machine without
# .NET; it needs the Debian packages that scripts/setup.sh installs.
#
# Usage: scripts/publish.sh [--content DIR] [--protocol DIR] [-p:NAME=VALUE ...] [FOLDER]
#   FOLDER          where to publish (default out/Lanternfall)
#   --content DIR   the Lua game to package (default content/game): passed on as -p:LanternfallContentSource=DIR
#   --protocol DIR  its protocol files (default content/proto): -p:LanternfallProtocolSource=DIR
#   -p:NAME=VALUE   any other build property, passed on as it is
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)

usage() { sed -n 's/^# \{0,1\}//; 2,10p' "$0" | sed -n '/^Usage/,$p' >&2; exit 2; }

# A folder given on the command line, made absolute from where the script was called (the build runs elsewhere).
folder_option() {
  local option=$1 dir=${2:-}
  if [[ -z "$dir" ]]; then
    echo "$option expects a folder." >&2
    exit 2
  fi
  if [[ ! -d "$dir" ]]; then
    echo "$option $dir: there is no such folder." >&2
    exit 2
  fi
  (cd "$dir" && pwd)
}

out=""
properties=()
while (($#)); do
  case "$1" in
    --content) properties+=("-p:LanternfallContentSource=$(folder_option "$1" "${2:-}")"); shift 2 ;;
    --content=*) properties+=("-p:LanternfallContentSource=$(folder_option --content "${1#*=}")"); shift ;;
    --protocol) properties+=("-p:LanternfallProtocolSource=$(folder_option "$1" "${2:-}")"); shift 2 ;;
    --protocol=*) properties+=("-p:LanternfallProtocolSource=$(folder_option --protocol "${1#*=}")"); shift ;;
    -p:*=*) properties+=("$1"); shift ;;
    -h|--help) usage ;;
    -*) echo "publish.sh: unknown option $1 (see --help)." >&2; exit 2 ;;
    *)
      if [[ -n "$out" ]]; then
        echo "publish.sh: one output folder only, got $out and $1." >&2
        exit 2
      fi
      out=$1; shift ;;
  esac
done
out=${out:-out/Lanternfall}
mkdir -p "$out"
out=$(cd "$out" && pwd)

cd "$root"
scripts/setup.sh --publish

# No symbols: they are not part of the game, and the folder is what a team ships.
dotnet publish src/Lanternfall.App -c Release --use-current-runtime -nologo -v quiet -clp:ErrorsOnly \
  -p:DebugType=none -p:DebugSymbols=false ${properties[@]+"${properties[@]}"} -o "$out"
# The ahead-of-time compiler still writes the executable's stripped symbols beside it (Lanternfall.App.dbg).
find "$out" \( -name '*.pdb' -o -name '*.dbg' \) -delete
echo "Published to $out (run $out/Lanternfall.App)."
