#!/usr/bin/env bash
# Runs every test of Hookwire: the headless suite, and the desktop tests in a real window.
#
# The desktop tests need an X server and a sound server. This script starts Xvfb on :99 and a PulseAudio
# null sink when they are missing (installing them with apt-get where it can), and stops what it started.
# Where it cannot, it says so, and the desktop tests report themselves as skipped, never as passed; with
# HOOKWIRE_REQUIRE_DESKTOP=1 (as CI sets it) a skipped desktop test is a failure.
#
# Ends with one line: "N passed, N failed, N skipped".
set -uo pipefail
cd "$(dirname "$0")/.."

started=()
cleanup() {
    for pid in "${started[@]}"; do kill "$pid" 2>/dev/null || true; done
    if [[ -n "${PULSE_STARTED:-}" ]]; then pulseaudio --kill 2>/dev/null || true; fi
}
trap cleanup EXIT

say() { echo "test.sh: $*" >&2; }

install_missing() {
    local need=()
    command -v Xvfb >/dev/null || need+=(xvfb)
    command -v pulseaudio >/dev/null || need+=(pulseaudio)
    command -v parec >/dev/null || need+=(pulseaudio-utils)
    command -v xdotool >/dev/null || need+=(xdotool)
    ((${#need[@]})) || return 0
    if command -v apt-get >/dev/null && [[ $(id -u) -eq 0 ]]; then
        say "installing ${need[*]}"
        { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" libgl1 libgl1-mesa-dri; } >/dev/null 2>&1 \
            || say "could not install ${need[*]}; the desktop tests that need them will be skipped"
    else
        say "missing ${need[*]} and no root apt-get to install them; the desktop tests that need them will be skipped"
    fi
}

start_display() {
    if [[ -n "${DISPLAY:-}" ]] && command -v xdpyinfo >/dev/null && xdpyinfo >/dev/null 2>&1; then return 0; fi
    if ! command -v Xvfb >/dev/null; then say "no Xvfb: desktop window tests skipped"; unset DISPLAY; return 0; fi
    local n=99
    while [[ -e /tmp/.X11-unix/X$n || -e /tmp/.X$n-lock ]]; do
        if DISPLAY=:$n xdpyinfo >/dev/null 2>&1; then export DISPLAY=:$n; return 0; fi
        n=$((n + 1))
    done
    Xvfb ":$n" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
    started+=($!)
    export DISPLAY=":$n"
    for _ in $(seq 50); do [[ -e /tmp/.X11-unix/X$n ]] && return 0; sleep 0.1; done
    say "Xvfb did not come up on $DISPLAY"
}

start_sound() {
    if ! command -v pulseaudio >/dev/null; then say "no PulseAudio: desktop sound tests skipped"; return 0; fi
    if pactl info >/dev/null 2>&1; then
        pactl list short sinks 2>/dev/null | grep -q nullsink \
            || pactl load-module module-null-sink sink_name=nullsink >/dev/null 2>&1 || true
        return 0
    fi
    if pulseaudio --daemonize=yes --exit-idle-time=-1 -n \
        --load="module-null-sink sink_name=nullsink" --load="module-native-protocol-unix" >/dev/null 2>&1; then
        PULSE_STARTED=1
        pactl set-default-sink nullsink >/dev/null 2>&1 || true
    else
        say "PulseAudio could not start: desktop sound tests skipped"
    fi
}

install_missing
start_display
start_sound

results=$(mktemp -d)
dotnet build Hookwire.slnx -c Release -nologo -v q 2>&1 | tail -n 3
status=${PIPESTATUS[0]}
if [[ $status -ne 0 ]]; then
    echo "0 passed, 1 failed, 0 skipped"
    exit 1
fi

# The house style is part of the build: a file that `dotnet format` would change is a failure.
format_failed=0
if ! dotnet format Hookwire.slnx --verify-no-changes -v q >"$results/format.log" 2>&1; then
    say "dotnet format found files to fix:"
    head -n 20 "$results/format.log" >&2
    format_failed=1
fi

# One test project after another: the window tests measure real time on a real display, and the headless
# suite's soak and crash tests would otherwise take the machine from under them.
status=0
for project in tests/*/*.Tests.csproj; do
    dotnet test "$project" -c Release --no-build -nologo --logger "trx" --results-directory "$results" "$@" 2>&1 | tee -a "$results/console.log"
    code=${PIPESTATUS[0]}
    [[ $code -eq 0 ]] || status=$code
done

# Sum the counts of every test results file.
passed=0; failed=0; skipped=0
for trx in "$results"/*.trx; do
    [[ -e $trx ]] || continue
    counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
    get() { echo "$counters" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9]*'; }
    p=$(get passed); f=$(get failed); e=$(get error); t=$(get total); x=$(get executed)
    passed=$((passed + ${p:-0}))
    failed=$((failed + ${f:-0} + ${e:-0}))
    skipped=$((skipped + ${t:-0} - ${x:-0}))
done
rm -rf "$results"

failed=$((failed + format_failed))
if [[ $status -ne 0 && $failed -eq 0 ]]; then failed=1; fi
echo "$passed passed, $failed failed, $skipped skipped"
[[ $status -eq 0 && $failed -eq 0 ]]
