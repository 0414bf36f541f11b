#!/usr/bin/env bash
# Coverage-guided fuzzing of the readers of outside input (see fuzz/README.md).
#   fuzz/run.sh TARGET SECONDS   fuzz one target under afl-fuzz for that long, from its corpus
#   fuzz/run.sh all SECONDS      each target in turn, SECONDS each
#   fuzz/run.sh replay [TARGET]  run every corpus input once through its target (no afl; what CI does)
#   fuzz/run.sh list             the target names
# Findings go to fuzz/out/findings/TARGET; the command fails when afl-fuzz saved a crash or a hang.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(dirname "$here")
bin=${FUZZ_BIN:-"$here/out/bin"}
command=${1:-}
if [[ -z "$command" ]]; then
  sed -n '2,7p' "$0" >&2
  exit 2
fi

[[ "${FUZZ_PREBUILT:-}" == 1 ]] || "$root/scripts/setup.sh" --fuzz >&2

# One build of the targets, with the project's assemblies and the rasterizer instrumented for afl. Runs side by
# side share one build: FUZZ_PREBUILT=1 skips it (build once with `fuzz/run.sh list`).
build() {
  [[ "${FUZZ_PREBUILT:-}" == 1 ]] && return 0
  dotnet build "$here/Lanternfall.Fuzz/Lanternfall.Fuzz.csproj" -c Release -nologo -v quiet -clp:ErrorsOnly -o "$bin" >&2
  (cd "$here" && dotnet tool restore >/dev/null)
  for dll in Lanternfall.Engine.dll Lanternfall.Client.dll Lanternfall.Protocol.dll Lanternfall.App.dll StbTrueTypeSharp.dll; do
    # The build copies a fresh (uninstrumented) assembly over an instrumented one, keeping its date: the stamp
    # holds the checksum of the instrumented file instead.
    local stamp="$bin/.$dll.instrumented"
    if [[ ! -e "$stamp" ]] || ! md5sum --status -c "$stamp" 2>/dev/null; then
      (cd "$here" && dotnet sharpfuzz "$bin/$dll" >/dev/null)
      (cd "$bin" && md5sum "$dll") >"$stamp"
    fi
  done
}

targets() { dotnet "$bin/Lanternfall.Fuzz.dll" --list; }

# Every run shares a bound on the managed heap (a blow-up throws and counts as a crash), and full optimisation from the start.
export DOTNET_GCHeapHardLimit=0x30000000 DOTNET_TieredCompilation=0 DOTNET_gcServer=0

fuzz() {
  local target=$1 seconds=$2
  local corpus="$here/corpus/$target" findings="$here/out/findings/$target"
  [[ -d "$corpus" ]] || { echo "no corpus for target '$target' (fuzz/run.sh list)" >&2; return 2; }
  rm -rf "$findings"
  mkdir -p "$findings"
  # afl's own checks of the machine do not apply to a .NET target on a shared machine.
  AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_NO_AFFINITY=1 AFL_SKIP_CPUFREQ=1 \
    AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 \
    afl-fuzz -V "$seconds" -t 5000 -m none -i "$corpus" -o "$findings" -- dotnet "$bin/Lanternfall.Fuzz.dll" "$target" \
    >"$findings/afl.log" 2>&1 || { tail -n 30 "$findings/afl.log" >&2; return 1; }
  local stats="$findings/default/fuzzer_stats"
  local crashes hangs
  crashes=$(find "$findings/default/crashes" -type f -name 'id:*' 2>/dev/null | wc -l)
  hangs=$(find "$findings/default/hangs" -type f -name 'id:*' 2>/dev/null | wc -l)
  awk -v t="$target" -F' *: *' '
    $1 == "execs_done" { e = $2 } $1 == "corpus_count" { p = $2 } $1 == "edges_found" { g = $2 } $1 == "run_time" { r = $2 }
    END { printf "%s: %s executions in %s s, %s paths, %s edges", t, e, r, p, g }' "$stats"
  echo ", $crashes crashes, $hangs hangs"
  [[ $crashes -eq 0 && $hangs -eq 0 ]]
}

replay() {
  local status=0
  for target in "$@"; do
    dotnet "$bin/Lanternfall.Fuzz.dll" "$target" --replay "$here/corpus/$target" || status=1
  done
  return $status
}

case "$command" in
  list)
    build
    targets
    ;;
  replay)
    build
    if [[ $# -ge 2 ]]; then replay "$2"; else mapfile -t all < <(targets); replay "${all[@]}"; fi
    ;;
  all)
    build
    status=0
    for target in $(targets); do
      fuzz "$target" "${2:?seconds}" || status=1
    done
    exit $status
    ;;
  *)
    build
    fuzz "$command" "${2:?seconds}"
    ;;
esac
