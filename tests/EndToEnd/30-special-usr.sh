#!/usr/bin/env bash
# Whatever "usr" is in the data folder (a link to a device, a named pipe, a folder, a huge sparse file, an
# empty or unreadable file), the real game starts at once, keeps the odd thing aside as usr.damaged-*,
# starts a new record and can save it; a link to a real record is read.
source "$(dirname "$0")/lib.sh"
record="$E2E_OUT/special-record"
check make-record "$record" 4

# The unreadable case runs as nobody in a folder of its own outside the clone (which may be private):
# whatever happens, that folder, the game's copy and the display's cookie in it go when the check ends.
nobody_dir=""
trap '[ -n "$nobody_dir" ] && rm -rf "$nobody_dir"' EXIT

run_case() {
  local kind=$1 data exe="$PAIRLINE_EXE"; data="$(fresh_data)"
  if [ "$kind" = unreadable ] && [ "$(id -u)" = 0 ]; then
    nobody_dir="$(mktemp -d /tmp/pairline-nobody.XXXX)"; chmod 755 "$nobody_dir" # nobody must reach it
    data="$nobody_dir/data"; mkdir "$data"
  fi
  case "$kind" in
    zero) ln -s /dev/zero "$data/usr" ;;
    urandom) ln -s /dev/urandom "$data/usr" ;;
    pipe) mkfifo "$data/usr" ;;
    folder) mkdir "$data/usr"; echo keep > "$data/usr/inside" ;;
    sparse) truncate -s 1536M "$data/usr" ;;
    empty) : > "$data/usr" ;;
    dangling) ln -s "$data/nowhere" "$data/usr" ;;
    link) cp "$record" "$data/real"; ln -s "$data/real" "$data/usr" ;;
    unreadable) cp "$record" "$data/usr"; chmod 000 "$data/usr" ;;
  esac
  local as=() start end rc=0
  if [ "$kind" = unreadable ]; then
    if [ "$(id -u)" = 0 ]; then
      # Root reads any file: drop to nobody for this case (the display's cookie and the folder go with it).
      command -v setpriv >/dev/null || { echo "skip: unreadable (no setpriv to drop rights)"; return; }
      # A copy of the built game that nobody can reach; the cookie readable by nobody alone.
      cp -r "$(dirname "$PAIRLINE_EXE")" "$nobody_dir/game"; exe="$nobody_dir/game/$(basename "$PAIRLINE_EXE")"
      if [ -n "${XAUTHORITY:-}" ]; then
        (umask 077; cp "$XAUTHORITY" "$nobody_dir/xauth"); chown nobody "$nobody_dir/xauth"
      fi
      chown nobody "$data"
      as=(setpriv --reuid=nobody --regid="$(id -g nobody)" --clear-groups env HOME="$data" XAUTHORITY="$nobody_dir/xauth")
    fi
  fi
  start=$(date +%s%N)
  timeout 60 "${as[@]}" "$exe" --data-dir "$data" --frames 60 --dump-state "$data/dump.json" \
    2> "$data/log.raw" || rc=$?
  grep -v '^ALSA lib' "$data/log.raw" > "$data/log.txt" || true
  end=$(date +%s%N)
  [ "$rc" = 0 ] || fail "$kind: the game exited $rc ($(cat "$data/log.txt"))"
  check json "$data/dump.json" pages[0].active true
  if [ "$kind" = link ]; then
    check json "$data/dump.json" user.allLevelsAmount 4
    [ -L "$data/usr" ] || fail "link: the link to the record was moved"
    grep -q "damaged" "$data/log.txt" && fail "link: $(cat "$data/log.txt")"
  else
    check json "$data/dump.json" user.allLevelsAmount 0
    check json "$data/dump.json" user.hint 5
    local kept; kept=$(ls -d "$data"/usr.damaged-* 2>/dev/null | head -1)
    [ -n "$kept" ] || fail "$kind: nothing kept aside ($(cat "$data/log.txt"))"
    case "$kind" in
      zero|urandom|dangling) [ -L "$kept" ] || fail "$kind: $kept is not the link" ;;
      pipe) [ -p "$kept" ] || fail "pipe: $kept is not the pipe" ;;
      folder) [ -f "$kept/inside" ] || fail "folder: $kept lost its content" ;;
      sparse) [ "$(stat -c %s "$kept")" = 1610612736 ] || fail "sparse: $kept changed size" ;;
      unreadable) cmp -s "$kept" "$record" || fail "unreadable: $kept is not the record" ;;
    esac
    [ "$(grep -c "usr.damaged-" "$data/log.txt")" = 1 ] || fail "$kind: expected one line naming the kept file: $(cat "$data/log.txt")"
  fi
  if [ -n "$nobody_dir" ]; then rm -rf "$nobody_dir"; nobody_dir=""; fi
  echo "ok: usr as $kind -> started in $(( (end - start) / 1000000 )) ms"
}

for kind in zero urandom pipe folder sparse empty dangling link unreadable; do
  run_case "$kind"
done
echo "ok: special user record files"
