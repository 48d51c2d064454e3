#!/usr/bin/env bash
# Start-up to the hub: time from process start to the log line 'Scene "main" loaded' (the hub's first frame), in the
# window under a virtual screen. One untimed run first writes the save files; the timed runs start with them, as a
# returning player does (--first-start times a fresh data folder every run instead).
# Usage: bench/Vantrelle.Bench/startup-time.sh [runs] [--first-start]
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
runs="${1:-7}"
fresh="${2:-}"
dotnet build -c Release "$root/src/Vantrelle.App" -nologo -v q >/dev/null
app="$root/src/Vantrelle.App/bin/Release/net10.0/Vantrelle.App"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
run() { VANTRELLE_DATA="$data" xvfb-run -a -s "-screen 0 1280x720x24" bash -c 'date +%s%N; exec "$0" --frames 90 >/dev/null 2>&1' "$app" | head -1; }
[ "$fresh" = "--first-start" ] || run >/dev/null
results=()
for i in $(seq 1 "$runs"); do
  if [ "$fresh" = "--first-start" ]; then rm -rf "$data"; mkdir -p "$data"; fi
  rm -f "$data/log.txt"
  start_ns="$(run)"
  stamp="$(grep 'Scene "main" loaded' "$data/log.txt" | head -1 | cut -d' ' -f1,2)"
  main_ns="$(date -d "$stamp" +%s%N)"   # the log writes local time
  ms=$(( (main_ns - start_ns) / 1000000 ))
  results+=("$ms")
  echo "run $i: ${ms} ms"
done
printf '%s\n' "${results[@]}" | sort -n | awk '{a[NR]=$1} END {print "median " a[int((NR+1)/2)] " ms, min " a[1] " ms, max " a[NR] " ms"}'
