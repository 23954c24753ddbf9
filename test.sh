#!/usr/bin/env bash
# Builds everything and runs every test project; the window tests run under virtual X displays.
# On a fresh Debian machine run as root it installs what the window tests need; otherwise it names the packages.
# Everything runs side by side: the small projects one process each, and the two big ones split by test method into
# several processes (tests/shard-times.txt balances them), each window process on an X display of its own.
# HALVERN_TEST_SHARDS=N sets the number of window processes (HALVERN_HEADLESS_SHARDS the headless ones);
# HALVERN_SHARD_TIMES=FILE writes the seconds each test method took in this run there, as tests/shard-times.txt has them.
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

run=$(mktemp -d -t halvern-testrun-XXXXXX)
pids=()
xservers=()
cleanup() {
  for p in "${xservers[@]}"; do kill "$p" 2>/dev/null; done
  rm -rf "$run"
}
trap cleanup EXIT

# The window tests list here every game run that crashed and was run again, so no crash passes unseen.
crashes="$run/crashes"
: > "$crashes"
export HALVERN_TEST_CRASH_LIST="$crashes"

cores=$(nproc)
window_shards=${HALVERN_TEST_SHARDS:-$(( cores / 2 < 2 ? 2 : (cores / 2 > 8 ? 8 : cores / 2) ))}
headless_shards=${HALVERN_HEADLESS_SHARDS:-3}

# Prints one test filter per process for PROJECT split N ways: its test methods, heaviest first, each given to the
# process with the least measured time so far. A method missing from tests/shard-times.txt weighs DEFAULT seconds.
plan() {
  local project=$1 n=$2 default=$3
  # A listed test is "Namespace.Class.Method", with its case's arguments in brackets (which may run over lines).
  dotnet test "$project" --no-build -nologo --list-tests 2>&1 | sed -nE 's/^    ([A-Za-z_][A-Za-z0-9_]*(\.[A-Za-z_][A-Za-z0-9_+]*)+)(\(.*)?$/\1/p' | sort -u |
    awk -v times=tests/shard-times.txt -v fallback="$default" '
      BEGIN { while ((getline line < times) > 0) if (line !~ /^#/ && split(line, f, " ") == 2) t[f[1]] = f[2] }
      { print (($0 in t) ? t[$0] : fallback) "\t" $0 }' |
    sort -t "$(printf '\t')" -k1,1gr -k2,2 |
    awk -F '\t' -v n="$n" '
      {
        best = 1
        for (s = 2; s <= n; s++) if (load[s] < load[best]) best = s
        load[best] += $1
        filter[best] = filter[best] (filter[best] == "" ? "" : "|") "FullyQualifiedName=" $2
      }
      END { for (s = 1; s <= n; s++) if (filter[s] != "") print filter[s] }'
}

# Runs one test process in the background, its output to $run/NAME.log and its exit code to $run/NAME.rc.
jobs_started=()
start() {
  local name=$1
  shift
  [ -n "${HALVERN_SHARD_TIMES:-}" ] && set -- "$@" --logger trx --results-directory "$run/trx-$name"
  ( "$@" > "$run/$name.log" 2>&1; echo $? > "$run/$name.rc" ) &
  pids+=($!)
  jobs_started+=("$name")
}

# A display of its own in $display: the X server picks a free number itself, so runs side by side never race for one.
# -noreset: the server would otherwise reset whenever its last client leaves, and a game starting meanwhile finds no display.
new_display() {
  local fd_file="$run/display-$1"
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -noreset -nolisten tcp 3>"$fd_file" >/dev/null 2>"$run/xvfb-$1.log" &
  xservers+=($!)
  for _ in $(seq 400); do
    if [ -s "$fd_file" ]; then
      display=":$(tr -d '[:space:]' < "$fd_file")"
      return 0
    fi
    sleep 0.05
  done
  return 1
}

# Each window process keeps its pictures in a folder of its own.
artifacts=${ARTIFACTS_DIR:-$PWD/tests/Halvern.Desktop.Tests/bin/Debug/net10.0/artifacts}
start_window_shard() {
  local k=$1 filter=$2
  shift 2
  if ! new_display "$k"; then
    echo "window shard $k: the X server did not start"
    cat "$run/xvfb-$k.log"
    status=1
    return
  fi
  start "window-$k" env DISPLAY="$display" ARTIFACTS_DIR="$artifacts/shard-$k" \
    dotnet test tests/Halvern.Desktop.Tests --no-build -nologo --logger "console;verbosity=minimal" --filter "$filter" "$@"
}

status=0
started=$SECONDS
for project in Kestrune.Tests Halvern.Offline.Tests Engine.Tests; do
  start "$project" dotnet test "tests/$project" --no-build -nologo --logger "console;verbosity=minimal" "$@"
done
mapfile -t headless < <(plan tests/Halvern.Tests "$headless_shards" 0.05)
mapfile -t windows < <(plan tests/Halvern.Desktop.Tests "$window_shards" 2)
if [ ${#headless[@]} -eq 0 ] || [ ${#windows[@]} -eq 0 ]; then
  echo "could not list the tests of Halvern.Tests or Halvern.Desktop.Tests"
  status=1
fi
for k in "${!windows[@]}"; do
  start_window_shard "$((k + 1))" "${windows[$k]}" "$@"
done
for k in "${!headless[@]}"; do
  start "Halvern.Tests-$((k + 1))" dotnet test tests/Halvern.Tests --no-build -nologo --logger "console;verbosity=minimal" --filter "${headless[$k]}" "$@"
done
echo "Running ${#jobs_started[@]} test processes side by side (${#windows[@]} with a window)"
wait "${pids[@]}"

# Each process's output in turn, then one closing line over all of them.
for name in "${jobs_started[@]}"; do
  echo "== $name"
  grep -v '^ALSA lib' "$run/$name.log"
  rc=$(cat "$run/$name.rc" 2>/dev/null || echo 1)
  if [ "$rc" -ne 0 ]; then
    status=1
    grep -qE '^\s*(Passed|Failed)!' "$run/$name.log" || echo "$name ended with $rc without a result: the test run was aborted"
  fi
done
read -r passed failed skipped < <(cat "$run"/*.log | grep -E '^\s*(Passed|Failed)!' | sed -E 's/.*Failed: *([0-9]+), Passed: *([0-9]+), Skipped: *([0-9]+).*/\2 \1 \3/' |
  awk '{p+=$1; f+=$2; s+=$3} END {print p+0, f+0, s+0}')
if [ -n "${HALVERN_SHARD_TIMES:-}" ]; then
  cat "$run"/trx-*/*.trx 2>/dev/null | grep -o '<UnitTestResult [^>]*' |
    sed -nE 's/.* testName="([^"(]*)[^"]*".* duration="([0-9]+):([0-9]+):([0-9.]+)".*/\1 \2 \3 \4/p' |
    awk '{ t[$1] += $2 * 3600 + $3 * 60 + $4 } END { for (k in t) if (t[k] >= 0.2) printf "%s %.1f\n", k, t[k] }' |
    sort -k2,2gr > "$HALVERN_SHARD_TIMES"
  echo "Times of this run's test methods: $HALVERN_SHARD_TIMES"
fi
if [ -s "$crashes" ]; then
  echo "Game runs that crashed and were run again: $(wc -l < "$crashes")"
  cat "$crashes"
fi
echo "Tests ran in $(( SECONDS - started )) s"
echo "Tests: ${passed} passed, ${failed} failed, ${skipped} skipped"
if [ "$status" -ne 0 ] || [ "$failed" -ne 0 ]; then exit 1; fi
if [ "$passed" -eq 0 ]; then echo "no test ran"; exit 1; fi
exit 0
