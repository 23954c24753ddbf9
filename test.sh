#!/usr/bin/env bash
# Builds everything and runs every test project; the window tests run under a virtual X display.
# On a fresh Debian machine run as root it installs what the window tests need; otherwise it names the packages.
set -uo pipefail
cd "$(dirname "$0")"

packages=(xvfb xauth libgl1 libgl1-mesa-dri libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6 libxext6 libxfixes3)
missing=()
for p in "${packages[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    echo "Installing ${missing[*]}"
    apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null || { echo "apt-get install failed"; exit 1; }
  else
    echo "The window tests need these Debian packages: ${missing[*]}"
    echo "Install them with: sudo apt-get install -y ${missing[*]}"
    exit 1
  fi
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet build Halvern.sln -nologo -v:q -clp:ErrorsOnly || { echo "build failed"; exit 1; }

log=$(mktemp)
# The window tests list here every game run that crashed and was run again, so no crash passes unseen.
crashes=$(mktemp)
export HALVERN_TEST_CRASH_LIST="$crashes"
# Headless projects run side by side; the window tests run after them, alone, so software GL is not starved.
status=0
dotnet test Halvern.sln --no-build -nologo --logger "console;verbosity=minimal" --filter "FullyQualifiedName!~Halvern.Desktop.Tests" "$@" 2>&1 | tee "$log"
[ "${PIPESTATUS[0]}" -eq 0 ] || status=1
# -noreset: the server would otherwise reset whenever its last client leaves, and a game starting meanwhile finds no display.
# A random first display number: suites run side by side on one machine must not race for the same one.
xvfb-run -a -n $((100 + RANDOM % 5000)) -s "-screen 0 1280x1024x24 -noreset" \
  dotnet test tests/Halvern.Desktop.Tests --no-build -nologo --logger "console;verbosity=minimal" "$@" 2>&1 | grep -v '^ALSA lib' | tee -a "$log"
[ "${PIPESTATUS[0]}" -eq 0 ] || status=1

# One closing line over all test assemblies.
read -r passed failed skipped < <(grep -E '^\s*(Passed|Failed)!' "$log" | sed -E 's/.*Failed: *([0-9]+), Passed: *([0-9]+), Skipped: *([0-9]+).*/\2 \1 \3/' |
  awk '{p+=$1; f+=$2; s+=$3} END {print p+0, f+0, s+0}')
rm -f "$log"
if [ -s "$crashes" ]; then
  echo "Game runs that crashed and were run again: $(wc -l < "$crashes")"
  cat "$crashes"
fi
rm -f "$crashes"
echo "Tests: ${passed} passed, ${failed} failed, ${skipped} skipped"
if [ "$status" -ne 0 ] || [ "$failed" -ne 0 ]; then exit 1; fi
if [ "$passed" -eq 0 ]; then echo "no test ran"; exit 1; fi
exit 0
