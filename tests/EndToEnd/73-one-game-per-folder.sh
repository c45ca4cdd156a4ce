#!/usr/bin/env bash
# Two starts on one data folder: the second asks the running window to the front and leaves with exit 0 and
# one line, so the two never overwrite each other's progress; a game killed outright leaves no lock behind.
source "$(dirname "$0")/lib.sh"
out="$E2E_OUT/one-game"; mkdir -p "$out"
data="$(fresh_data)"
check make-record "$data/usr" 3 >/dev/null

for run in 1 2; do
  "$PAIRLINE_EXE" --window 540x960 --data-dir "$data" --dump-state "$out/first-$run.json" 2>"$out/first-$run.txt" &
  pid=$!
  wid="$(wait_window)"
  [ -n "$wid" ] || { kill "$pid" 2>/dev/null; fail "the first window did not appear"; }
  rc=0
  timeout 20 "$PAIRLINE_EXE" --data-dir "$data" --frames 30 --dump-state "$out/second-$run.json" 2>"$out/second-$run.txt" || rc=$?
  [ "$rc" = 0 ] || { kill "$pid"; fail "the second start exited $rc: $(cat "$out/second-$run.txt")"; }
  [ "$(grep -vc '^ALSA lib' "$out/second-$run.txt")" = 1 ] || { kill "$pid"; fail "expected one line: $(cat "$out/second-$run.txt")"; }
  grep -q "already running on the data folder $data" "$out/second-$run.txt" || { kill "$pid"; fail "$(cat "$out/second-$run.txt")"; }
  [ ! -e "$out/second-$run.json" ] || { kill "$pid"; fail "the second start ran a game"; }
  [ "$(xdotool search --name '^Pairline$' | wc -l)" = 1 ] || { kill "$pid"; fail "a second window opened"; }
  sleep 1.5
  grep -q "bringing it to the front" "$out/first-$run.txt" || { kill "$pid"; fail "the running game did not hear the second start"; }
  if [ "$run" = 1 ]; then
    kill -TERM "$pid"; wait "$pid" || true
    check json "$out/first-1.json" user.allLevelsAmount 3
  else
    kill -KILL "$pid"; wait "$pid" 2>/dev/null || true # the lock goes with the process
  fi
done

pairline --data-dir "$data" --frames 30 --dump-state "$out/after-kill.json" 2>"$out/after-kill.txt" \
  || fail "a start after a killed game did not run: $(cat "$out/after-kill.txt")"
check json "$out/after-kill.json" user.allLevelsAmount 3
grep -q "already running" "$out/after-kill.txt" && fail "the killed game's lock blocked the next start"
echo "ok: one game per data folder"
