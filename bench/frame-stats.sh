#!/usr/bin/env bash
# Times the window's frames in the maps' town views, each beside the bare scene (a lit plane and eight blocks)
# in the same run, and prints each view's median frame time and its ratio to the bare scene's.
# Other work on the machine moves absolute times; the ratios, and the main thread's own CPU time per frame
# ("busy", which a software rasteriser spends mostly on vertices), are what to compare between builds.
# Usage: bench/frame-stats.sh [FRAMES]   (needs xvfb-run where there is no display)
set -uo pipefail
cd "$(dirname "$0")/.."
frames=${1:-200}
dotnet build src/Wendmire -c Release -nologo -v quiet >/dev/null || exit 1
app="dotnet src/Wendmire/bin/Release/net10.0/wendmire.dll"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
run() {
  local line
  if [ -n "${DISPLAY:-}" ]; then line=$($app --data-dir "$data" "$@" --frame-stats "$frames" 2>/dev/null | grep '^frame-stats')
  else line=$(xvfb-run -a -s "-screen 0 1280x720x24" $app --data-dir "$data" "$@" --frame-stats "$frames" 2>/dev/null | grep '^frame-stats'); fi
  local busy
  busy=$(sed -n 's/.*main thread busy \([0-9.]*\) ms.*/\1/p' <<<"$line")
  sed -n "s/.*median \([0-9.]*\) ms, p95 \([0-9.]*\) ms, \([0-9]*\) draw calls, \([0-9]*\) triangles.*/\1 \2 \3 \4 ${busy:--}/p" <<<"$line"
}
views=(
  "pei town|--scene pei --camera 41.6,38.9,-304.8,0,30"
  "pei town, crowd|--scene pei --camera 41.6,38.9,-304.8,0,30 --stand-in-crowd"
  "pei town, night|--scene pei --camera 41.6,38.9,-304.8,0,30 --day 0.8"
  "pei town, night, lit lamps|--scene pei --camera 41.6,38.9,-304.8,0,30 --day 0.8 --stand-in-lamps"
  "pei single-player|--singleplayer pei"
  "pei single-player, crowd|--singleplayer pei --stand-in-crowd"
  "arena|--scene arena"
  "arizona|--scene arizona"
  "tutorial|--scene tutorial"
  "menu|--scene menu"
)
printf '%-26s %9s %9s %7s %9s %6s %9s %6s\n' view median p95 calls triangles busy bare ratio
for v in "${views[@]}"; do
  name=${v%%|*}
  read -r -a args <<<"${v#*|}"
  read -r bm _ _ _ _ <<<"$(run --scene bare)"
  read -r m p c t busy <<<"$(run "${args[@]}")"
  ratio=$(awk -v a="$m" -v b="$bm" 'BEGIN { if (b > 0) printf "%.2f", a / b; else print "-" }')
  printf '%-26s %9s %9s %7s %9s %6s %9s %6s\n' "$name" "${m:-?}" "${p:-?}" "${c:-?}" "${t:-?}" "${busy:-?}" "${bm:-?}" "$ratio"
done
