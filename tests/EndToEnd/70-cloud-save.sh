#!/usr/bin/env bash
# Two machines share one cloud folder. A plays the tutorial and two levels and quits; B starts fresh with its
# own data folder, is signed in without a screen and takes A's levels in the merge; B plays one more level; A
# starts again and gets B's record. Then a cloud folder that is not there yet: the sign-in overlay, Sign in
# makes it; and the service's achievements screen from the settings page. Screenshots in $E2E_OUT/cloud/.
source "$(dirname "$0")/lib.sh"
CONTENT="${E2E_CONTENT:-$ROOT/content}"
if [ ! -f "$CONTENT/packs.json" ]; then
  CONTENT="$E2E_OUT/cloud-content"
  mkdir -p "$CONTENT"
  cp "$ROOT/tests/EndToEnd/level-content/"*.json "$CONTENT/"
  cp -r "$ROOT/content/i18n" "$CONTENT/"
fi
OK=PageLocation_ShowedTutorialBtn
out="$E2E_OUT/cloud"; mkdir -p "$out"
cloud="$out/shared-cloud"; mkdir -p "$cloud"
dataA="$(fresh_data)"; dataB="$(fresh_data)"
level_of() { sed -n 's/^# level \([0-9]*\) of pack.*/\1/p' "$1"; }
# The whole value of a number field of a dump (first match).
field() { sed -n "s/.*\"$2\": *\([0-9]*\).*/\1/p" "$1" | head -1; }

check level-script "$CONTENT" 1 --tutorial "$OK" > "$out/tutorial.txt"
check level-script "$CONTENT" 1 --after > "$out/l1.txt"; l1="$(level_of "$out/l1.txt")"
check level-script "$CONTENT" "$l1" --after > "$out/l2.txt"; l2="$(level_of "$out/l2.txt")"
check level-script "$CONTENT" "$l2" --after > "$out/l3.txt"; l3="$(level_of "$out/l3.txt")"
[ -n "$l1" ] && [ -n "$l2" ] && [ -n "$l3" ] || fail "cannot tell the levels after the tutorial"

# Machine A: the tutorial and two levels, then quit.
{
  echo "frames 5"; echo "wait 1.5"; cat "$out/tutorial.txt"
  echo "wait 2"; echo "tap PageGoNextLevel_GoNextLevelBtn"; echo "wait 1.5"; cat "$out/l1.txt"
  echo "wait 2"; echo "tap PageGoNextLevel_GoNextLevelBtn"; echo "wait 1.5"; cat "$out/l2.txt"
  echo "wait 2"; echo "quit"
} > "$out/a1.txt"
pairline --content-dir "$CONTENT" --data-dir "$dataA" --cloud-dir "$cloud" --script "$out/a1.txt" --dump-state "$out/a1.json" \
  || fail "machine A did not play its levels"
check json "$out/a1.json" social.signedIn true
check json "$out/a1.json" user.levels_stars["$l2"] 3
# Each machine writes its own saved game: save_slot_1.<machine id> with its metadata.
headA="$(ls "$cloud"/save_slot_1.???????????????? 2>/dev/null | head -1)"
[ -n "$headA" ] && [ -f "$headA.json" ] || fail "no saved game of A in the cloud folder: $(ls "$cloud")"
cmp -s "$headA" "$dataA/usr" || fail "the cloud copy differs from A's record file"
starsA="$(field "$out/a1.json" allStarsAmount)"; indexA="$(field "$out/a1.json" index)"

# Machine B: a fresh start on its own data folder takes A's record in the merge that follows the sign-in.
pairline --content-dir "$CONTENT" --data-dir "$dataB" --cloud-dir "$cloud" --frames 90 --dump-state "$out/b1.json" \
  || fail "machine B did not start"
check json "$out/b1.json" social.signedIn true
check json "$out/b1.json" social.isRestoreUserData false
check json "$out/b1.json" user.allStarsAmount "$starsA"
check json "$out/b1.json" user.levels_stars["$l1"] 3
check json "$out/b1.json" user.levels_stars["$l2"] 3
check json "$out/b1.json" user.index "$((indexA + 1))"
check json-min "$out/b1.json" social.playedTimeMinutes 2
grep -qs '"achievements"' "$cloud"/achievements.????????????????.json || fail "no reported achievements in the cloud folder"
[ -e "$cloud/achievements.json" ] && fail "the shared achievement list of older builds was written"

# B, now a returning player, plays the next level from the menu's main button and quits.
{
  echo "frames 5"; echo "wait 1.5"; echo "tap PageMenu_GoPageLocationByParametersBtn"; echo "wait 1.5"
  cat "$out/l3.txt"; echo "wait 2"; echo "quit"
} > "$out/b2.txt"
pairline --content-dir "$CONTENT" --data-dir "$dataB" --cloud-dir "$cloud" --script "$out/b2.txt" --dump-state "$out/b2.json" \
  || fail "machine B did not play its level"
check json "$out/b2.json" user.levels_stars["$l3"] 3

# A again: B's record comes down.
pairline --content-dir "$CONTENT" --data-dir "$dataA" --cloud-dir "$cloud" --frames 90 --dump-state "$out/a2.json" \
  || fail "machine A did not start again"
check json "$out/a2.json" user.levels_stars["$l3"] 3
check json "$out/a2.json" user.allStarsAmount "$(field "$out/b2.json" allStarsAmount)"

# The service's achievements screen, from the settings page's games-service button.
cat > "$out/achievements.txt" <<STEPS
frames 5
wait 1.5
tap PageMenu_GoPageSettingsBtn
wait 1
tap PageSettings_Social
wait 1
screenshot $out/achievements.png
key Escape
wait 0.5
dump-state $out/achievements.json
quit
STEPS
pairline --content-dir "$CONTENT" --data-dir "$dataA" --cloud-dir "$cloud" --script "$out/achievements.txt" \
  || fail "the achievements screen script did not play to its end"
check image "$out/achievements.png" --size 1080x1920 --min-stddev 10 --min-colors 32
check json "$out/achievements.json" pages[1].name PageSettings

# A cloud folder given on the command line that is not there: the overlay asks, Cancel leaves it, Sign in makes it.
later="$out/not-yet/cloud"
cat > "$out/signin.txt" <<STEPS
frames 30
screenshot $out/signin.png
tap DesktopSignIn_CancelBtn
wait 0.5
dump-state $out/signin-cancel.json
quit
STEPS
pairline --content-dir "$CONTENT" --data-dir "$(fresh_data)" --cloud-dir "$later" --script "$out/signin.txt" \
  || fail "the sign-in overlay did not show"
check json "$out/signin-cancel.json" social.signedIn false
[ ! -e "$later" ] || fail "Cancel made the cloud folder"
check image "$out/signin.png" --size 1080x1920 --min-stddev 10 --min-colors 32
sed -e 's/DesktopSignIn_CancelBtn/DesktopSignIn_OkBtn/' -e "s#signin-cancel.json#signin-ok.json#" -e "/screenshot/d" \
  "$out/signin.txt" > "$out/signin-ok.txt"
pairline --content-dir "$CONTENT" --data-dir "$(fresh_data)" --cloud-dir "$later" --script "$out/signin-ok.txt" \
  || fail "the sign-in overlay's Sign in did not work"
check json "$out/signin-ok.json" social.signedIn true
[ -d "$later" ] || fail "Sign in did not make the cloud folder"
echo "ok: cloud save across two machines (screenshots in $E2E_OUT/cloud)"
