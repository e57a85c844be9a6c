#!/usr/bin/env bash
# Builds everything and runs every test, the window smoke test under a virtual display.
# Ends with one line: "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is needed (dotnet on the PATH); install it first."
  echo "0 passed, 1 failed"
  exit 1
fi

# What the game and the window tests need: a virtual display, keys to hold in it, a Latin font, and a CJK font for
# the Chinese texts.
need_pkgs=()
command -v xvfb-run >/dev/null 2>&1 || need_pkgs+=(xvfb xauth)
command -v xdotool >/dev/null 2>&1 || need_pkgs+=(xdotool)
command -v fc-list >/dev/null 2>&1 || need_pkgs+=(fontconfig)
fc-list 2>/dev/null | grep -qi "DejaVuSans" || need_pkgs+=(fonts-dejavu-core)
fc-list 2>/dev/null | grep -qi "NotoSansCJK" || need_pkgs+=(fonts-noto-cjk)
if [ ${#need_pkgs[@]} -gt 0 ] && command -v apt-get >/dev/null 2>&1; then
  sudo=""
  [ "$(id -u)" -ne 0 ] && command -v sudo >/dev/null 2>&1 && sudo="sudo"
  echo "Installing ${need_pkgs[*]}..."
  $sudo apt-get update -qq >/dev/null 2>&1 || true
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${need_pkgs[@]}" >/dev/null 2>&1 \
    || echo "Could not install ${need_pkgs[*]}; the window test may be skipped and Chinese text shows as '?'."
fi

results=TestResults
rm -rf "$results"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

if ! dotnet build Wendmire.sln -c Release -nologo -v quiet; then
  echo "0 passed, 1 failed"
  exit 1
fi

run_tests() {
  dotnet test Wendmire.sln -c Release --no-build -nologo \
    --logger "trx" --logger "console;verbosity=minimal" --results-directory "$results"
}

if command -v xvfb-run >/dev/null 2>&1; then
  export WENDMIRE_REQUIRE_DISPLAY=1
  xvfb-run -a -s "-screen 0 1280x720x24" bash -c "$(declare -f run_tests); results=$results; run_tests"
else
  run_tests
fi
status=$?

passed=0
failed=0
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
  fl=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${fl:-0}))
done
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
