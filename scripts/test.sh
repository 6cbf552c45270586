#!/usr/bin/env bash
# Runs every test of Hookwire: the headless suite, and the desktop tests in a real window.
#
# The desktop tests need Xvfb, xdotool and PulseAudio; this script installs them with apt-get where it can. It starts
# no server itself: every desktop test starts its own X server and its own sound server on names nobody else uses,
# and gives every process it runs a private home, so two runs side by side, or a sound server already running for
# this user, change nothing. Where the tools are missing the desktop tests report themselves as skipped, never as
# passed; with HOOKWIRE_REQUIRE_DESKTOP=1 (as CI sets it) such a test fails.
#
# Arguments go to every `dotnet test` (for example --filter). With HOOKWIRE_SKIPPED_FILE set, the skipped tests
# are written there, one "name<TAB>reason" a line.
#
# Ends with one line: "N passed, N failed, N skipped".
set -uo pipefail
cd "$(dirname "$0")/.."

say() { echo "test.sh: $*" >&2; }

work=$(mktemp -d "${TMPDIR:-/tmp}/hookwire-test-sh.XXXXXX")
ticker=
cleanup() {
    [[ -n $ticker ]] && kill "$ticker" 2>/dev/null
    rm -rf "$work"
}
trap cleanup EXIT
trap 'exit 130' INT TERM

install_missing() {
    local need=()
    command -v Xvfb >/dev/null || need+=(xvfb)
    command -v pulseaudio >/dev/null || need+=(pulseaudio)
    command -v parec >/dev/null || need+=(pulseaudio-utils)
    command -v xdotool >/dev/null || need+=(xdotool)
    # The release tests validate the Linux archive's desktop entry and metainfo.
    command -v desktop-file-validate >/dev/null || need+=(desktop-file-utils)
    command -v appstreamcli >/dev/null || need+=(appstream)
    ((${#need[@]})) || return 0
    if command -v apt-get >/dev/null && [[ $(id -u) -eq 0 ]]; then
        say "installing ${need[*]}"
        { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" libgl1 libgl1-mesa-dri; } >/dev/null 2>&1 \
            || say "could not install ${need[*]}; the desktop tests that need them will be skipped"
    else
        say "missing ${need[*]} and no root apt-get to install them; the desktop tests that need them will be skipped"
    fi
}

# Runs a step with its whole output in a log, saying every few seconds that it is still at work; on failure the
# whole log is printed, not its last lines.
step() {
    local name=$1 log="$work/$1.log"
    shift
    say "$name..."
    local started=$SECONDS
    ( while sleep 5; do say "$name... $((SECONDS - started)) s"; done ) &
    ticker=$!
    "$@" >"$log" 2>&1
    local code=$?
    kill "$ticker" 2>/dev/null
    wait "$ticker" 2>/dev/null
    ticker=
    if [[ $code -ne 0 ]]; then
        say "$name failed after $((SECONDS - started)) s; its whole log:"
        cat "$log" >&2
    else
        say "$name done in $((SECONDS - started)) s"
    fi
    return $code
}

install_missing

# No build server outlives the script: the compiler and MSBuild nodes it would leave behind are processes it started.
export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_USE_MSBUILD_SERVER=0
if ! step build dotnet build Hookwire.slnx -c Release -nologo --disable-build-servers; then
    echo "0 passed, 1 failed, 0 skipped"
    exit 1
fi

# The house style is part of the build: a file that `dotnet format` would change is a failure.
format_failed=0
if ! step format dotnet format Hookwire.slnx --verify-no-changes --no-restore -v q; then
    format_failed=1
fi

# One test project after another: the window tests measure real time on a real display, and the headless
# suite's soak and crash tests would otherwise take the machine from under them.
status=0
for project in tests/*/*.Tests.csproj; do
    # --blame: should a test host die, the report names the tests it was running.
    dotnet test "$project" -c Release --no-build -nologo --blame --logger "trx" --results-directory "$work/results" "$@" 2>&1
    code=$?
    [[ $code -eq 0 ]] || status=$code
done

# Sum the counts of every test results file, and name each skipped test with its reason.
passed=0; failed=0; skipped=0; executed=0
skipped_list="$work/skipped.tsv"
: >"$skipped_list"
for trx in "$work"/results/*.trx; do
    [[ -e $trx ]] || continue
    counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
    get() { echo "$counters" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9]*'; }
    p=$(get passed); f=$(get failed); e=$(get error); t=$(get total); x=$(get executed)
    passed=$((passed + ${p:-0}))
    failed=$((failed + ${f:-0} + ${e:-0}))
    skipped=$((skipped + ${t:-0} - ${x:-0}))
    executed=$((executed + ${x:-0}))
    awk '
        /<UnitTestResult / && /outcome="NotExecuted"/ { match($0, /testName="[^"]*"/); name = substr($0, RSTART + 10, RLENGTH - 11); next }
        name != "" && /<Message>/ { sub(/.*<Message>/, ""); sub(/<\/Message>.*/, ""); print name "\t" $0; name = "" }
        /<\/UnitTestResult>/ && name != "" { print name "\t(no reason given)"; name = "" }
    ' "$trx" >>"$skipped_list"
done

while IFS=$'\t' read -r name reason; do
    say "skipped $name: $reason"
done <"$skipped_list"
if [[ -n ${HOOKWIRE_SKIPPED_FILE:-} ]]; then cp "$skipped_list" "$HOOKWIRE_SKIPPED_FILE"; fi

# A run that ran nothing tested nothing: a filter that matches no test, or a runner that found none, is a failure.
if [[ $executed -eq 0 ]]; then
    say "no test ran"
    failed=$((failed + 1))
fi

failed=$((failed + format_failed))
if [[ $status -ne 0 && $failed -eq 0 ]]; then failed=1; fi
echo "$passed passed, $failed failed, $skipped skipped"
[[ $status -eq 0 && $failed -eq 0 ]]
