#!/usr/bin/env bash
# Builds everything and runs every test. Window tests need a display, and tests that drive the X server's pointer
# and keyboard must not share it with another project's windows, so each test project runs on a virtual display
# of its own; the projects run side by side.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh --tests

dotnet build Lanternfall.slnx -c Debug -nologo -v quiet -clp:ErrorsOnly

logs=$(mktemp -d)

# A sound server of this run's own, so the window tests play real sound: raylib plays into its null sink, and the
# sound tests record null sinks of their own from it. It ends with the run.
pulse=$(mktemp -d)
HOME="$pulse" PULSE_RUNTIME_PATH="$pulse/run" pulseaudio --daemonize=no -n --exit-idle-time=-1 --use-pid-file=no \
  --disable-shm=yes -L "module-native-protocol-unix socket=$pulse/native auth-anonymous=1" \
  -L "module-null-sink sink_name=lanternfall rate=48000 norewinds=1" >"$logs/pulseaudio.txt" 2>&1 &
pulse_pid=$!
trap 'kill "$pulse_pid" 2>/dev/null || true; rm -rf "$pulse"' EXIT
export PULSE_SERVER="unix:$pulse/native"
for _ in $(seq 50); do
  if pactl info >/dev/null 2>&1; then break; fi
  sleep 0.1
done
pactl info >/dev/null || { cat "$logs/pulseaudio.txt"; echo "The sound server did not start." >&2; exit 1; }

pids=()
names=()
# Display numbers: free ones from a random start, so that two runs on one machine rarely meet.
display=$((100 + RANDOM % 800))
next_display() {
  display=$((display + 1))
  while [[ -e /tmp/.X$display-lock || -e /tmp/.X11-unix/X$display ]]; do
    display=$((display + 1))
  done
}
for project in tests/*/*.Tests.csproj; do
  name=$(basename "$project" .csproj)
  next_display
  xvfb-run -n "$display" -s "-screen 0 1280x1024x24" \
    dotnet test "$project" --no-build -c Debug -nologo >"$logs/$name.log" 2>&1 &
  pids+=($!)
  names+=("$name")
done

status=0
for i in "${!pids[@]}"; do
  if ! wait "${pids[$i]}"; then
    status=1
  fi
  cat "$logs/${names[$i]}.log"
done

# Every input of the fuzzing corpora (the seeds and the inputs that once failed) once through its target, so a
# reader that breaks again on one shows here.
if ! fuzz/run.sh replay >"$logs/fuzz-replay.log" 2>&1; then
  status=1
fi
grep -E '(passed|FAIL|HANG)' "$logs/fuzz-replay.log" || tail -n 20 "$logs/fuzz-replay.log"

# One closing line over all test projects.
cat "$logs"/*.log | awk '/^(Passed|Failed)!/ {
       for (i = 1; i <= NF; i++) {
         if ($i == "Failed:") f += $(i + 1) + 0
         if ($i == "Passed:") p += $(i + 1) + 0
         if ($i == "Skipped:") s += $(i + 1) + 0
       }
     }
     /^[a-z-]+: [0-9]+ passed, [0-9]+ failed$/ { p += $2; f += $4 }
     END { printf "%d passed, %d failed, %d skipped\n", p, f, s }'
rm -rf "$logs"
exit "$status"
