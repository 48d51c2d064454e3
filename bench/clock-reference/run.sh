#!/usr/bin/env bash
# The song clock against an independent reference: a private PulseAudio server with a null sink, parec on the sink's
# monitor, and a click track played on the game's song clock through the chosen output (see README.md).
# Usage: bench/clock-reference/run.sh [seconds] [pulse|raylib|both] [pulse buffer frames] [pulse request frames]
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
seconds="${1:-60}"
outputs="${2:-both}"
[ "$outputs" = both ] && outputs="pulse raylib"
dotnet build -c Release "$root/bench/clock-reference" -nologo -v q >/dev/null
run="$(mktemp -d)"
chmod 700 "$run"
export XDG_RUNTIME_DIR="$run"
unset PULSE_SERVER
pulseaudio -D --exit-idle-time=-1 2>/dev/null
cleanup() { pulseaudio --kill 2>/dev/null || true; rm -rf "$run"; }
trap cleanup EXIT
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl load-module module-null-sink sink_name=clockref >/dev/null
pactl set-default-sink clockref
for output in $outputs; do
    dotnet "$root/bench/clock-reference/bin/Release/net10.0/ClockReference.dll" clockref.monitor "$seconds" "$output" "${@:3}"
    echo "sink: $(pactl list sinks | grep -A40 'Name: clockref$' | grep -m1 'Latency:' | xargs)"
done
