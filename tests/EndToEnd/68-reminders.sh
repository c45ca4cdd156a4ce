#!/usr/bin/env bash
# The come-back reminders on the desktop's notification file: three at 1, 3 and 7 days after a start with
# 15 completed levels, moved later by a level opened in a later run; none with 14; a reminder due while
# the game was closed is shown once at the next start; a damaged file is kept aside and replaced.
source "$(dirname "$0")/lib.sh"
out="$E2E_OUT/reminders"; mkdir -p "$out"
due() { sed -n 's/.*"dueUtc": *"\([^"]*\)".*/\1/p' "$1" | sed -n "${2}p"; }

data="$(fresh_data)"
check make-record "$data/usr" 15
pairline --data-dir "$data" --frames 30 --dump-state "$out/start.json" || fail "start with 15 completed levels"
cp "$data/notifications.json" "$out/after-start.json"
check json "$out/after-start.json" channel.id ChannelID
check json-count "$out/after-start.json" scheduled 3
check json "$out/after-start.json" scheduled[0].id 1
check json "$out/after-start.json" scheduled[1].id 2
check json "$out/after-start.json" scheduled[2].id 3
check json "$out/after-start.json" scheduled[0].smallIcon push_small_icon_1
check json-count "$out/after-start.json" shown 0
check json-count "$out/start.json" notifications.scheduled 3
d1="$(date -u -d '+1 day' +%Y-%m-%d)"; d7="$(date -u -d '+7 days' +%Y-%m-%d)"
case "$(due "$out/after-start.json" 1)" in "$d1"T*) ;; *) fail "reminder 1 is not due tomorrow: $(due "$out/after-start.json" 1)";; esac
case "$(due "$out/after-start.json" 3)" in "$d7"T*) ;; *) fail "reminder 3 is not due in 7 days: $(due "$out/after-start.json" 3)";; esac

# A level opened in a later run moves all three.
sleep 2
cat > "$out/level.txt" <<STEPS
frames 5
wait 1.5
tap PageMenu_GoPageLocationByParametersBtn
wait 2
quit
STEPS
pairline --data-dir "$data" --script "$out/level.txt" || fail "the level script did not play to its end"
cp "$data/notifications.json" "$out/after-level.json"
check json-count "$out/after-level.json" scheduled 3
for i in 1 2 3; do
  a="$(due "$out/after-start.json" "$i")"; b="$(due "$out/after-level.json" "$i")"
  [[ "$b" > "$a" ]] || fail "reminder $i did not move later: $a then $b"
done

# Due while the game was closed: shown (one log line) at the next start, then cleared with the rest.
sed 's/"dueUtc": *"[^"]*"/"dueUtc": "2020-01-01T00:00:00Z"/; 0,/"dueLocal": *"[^"]*"/s//"dueLocal": "2020-01-01T00:00:00+00:00"/' \
  "$out/after-level.json" > "$data/notifications.json"
pairline --data-dir "$data" --frames 30 2> "$out/shown.log" || fail "start with a reminder due"
[ "$(grep -c 'Reminder 1 shown' "$out/shown.log")" = 1 ] || fail "the due reminder was not shown exactly once"
check json-count "$data/notifications.json" shown 0
check json-count "$data/notifications.json" scheduled 3

# A damaged schedule is kept aside and a new one written.
echo '{"channel": {' > "$data/notifications.json"
pairline --data-dir "$data" --frames 30 2> "$out/damaged.log" || fail "start with a damaged schedule"
grep -q 'damaged' "$out/damaged.log" || fail "no line about the damaged schedule"
ls "$data"/notifications.json.damaged-* > /dev/null || fail "the damaged schedule was not kept"
check json-count "$data/notifications.json" scheduled 3

# With 14 completed levels nothing is scheduled.
few="$(fresh_data)"
check make-record "$few/usr" 14
pairline --data-dir "$few" --frames 30 || fail "start with 14 completed levels"
check json-count "$few/notifications.json" scheduled 0
echo "ok: reminders"
