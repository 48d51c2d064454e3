#!/usr/bin/env bash
# Start-up to the hub: time from process start to the log line 'Scene "main" loaded' (the hub's first frame),
# in the window under a virtual screen, with a fresh data folder per run. Usage: bench/Vantrelle.Bench/startup-time.sh [runs]
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
runs="${1:-7}"
dotnet build -c Release "$root/src/Vantrelle.App" -nologo -v q >/dev/null
app="$root/src/Vantrelle.App/bin/Release/net10.0/Vantrelle.App"
results=()
for i in $(seq 1 "$runs"); do
  data="$(mktemp -d)"
  start_ns="$(VANTRELLE_DATA="$data" xvfb-run -a -s "-screen 0 1280x720x24" bash -c 'date +%s%N; exec "$0" --frames 120 >/dev/null 2>&1' "$app" | head -1)"
  line="$(grep 'Scene "main" loaded' "$data/log.txt" | head -1)"
  stamp="$(echo "$line" | cut -d' ' -f1,2)"
  main_ns="$(date -d "$stamp" +%s%N)"   # the log writes local time
  ms=$(( (main_ns - start_ns) / 1000000 ))
  results+=("$ms")
  echo "run $i: ${ms} ms"
  rm -rf "$data"
done
printf '%s\n' "${results[@]}" | sort -n | awk '{a[NR]=$1} END {print "median " a[int((NR+1)/2)] " ms, min " a[1] " ms, max " a[NR] " ms"}'
