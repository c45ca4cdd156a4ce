# Helpers for the end-to-end checks; sourced by each tests/EndToEnd/NN-*.sh (run by .ci/run under xvfb-run).
# PAIRLINE_EXE: the built game; E2E_CHECK: the built check tool; E2E_OUT: a folder for this run's files.
set -euo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
: "${PAIRLINE_EXE:=$ROOT/src/Desktop/bin/Release/net10.0/Pairline}"
: "${E2E_CHECK:=$ROOT/tests/EndToEnd/Check/bin/Release/net10.0/Pairline.E2ECheck}"
: "${E2E_OUT:=$(mktemp -d)}"
SCRIPTS="$ROOT/tests/EndToEnd/scripts"
mkdir -p "$E2E_OUT"

fail() { echo "FAIL: $*" >&2; exit 1; }

# Runs the game with a time limit; extra arguments are passed through. ALSA's chatter without a sound card is dropped.
pairline() {
  local rc=0
  # A pipe rather than a process substitution: the call returns only once the filter has written everything,
  # so a check that reads the error output next sees all of it.
  { timeout 120 "$PAIRLINE_EXE" "$@" 2>&1 1>&3 3>&- | { grep -v '^ALSA lib' || true; } >&2; } 3>&1 || rc=$?
  return $rc
}

check() { "$E2E_CHECK" "$@"; }

# The id of the game's window once it shows, or nothing after TRIES looks 0.2 s apart (default 50).
wait_window() {
  local wid="" _
  for _ in $(seq "${1:-50}"); do
    wid="$(xdotool search --name '^Pairline$' 2>/dev/null | head -1 || true)"
    [ -n "$wid" ] && break
    sleep 0.2
  done
  echo "$wid"
}

# A fresh data folder per run, so checks never see each other's saves.
fresh_data() { local d; d="$(mktemp -d "$E2E_OUT/data.XXXX")"; echo "$d"; }
