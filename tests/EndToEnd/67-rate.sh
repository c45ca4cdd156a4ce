#!/usr/bin/env bash
# The rate page in the real window: with 14 completed levels the first level opened offers it once; two
# quick taps on "go to store" hand the store link to the opener twice; a restarted level does not offer it
# again. The rate page is kept as a screenshot in both languages ($E2E_OUT/rate-LANG/).
source "$(dirname "$0")/lib.sh"
# Nothing is really opened: where the desktop opener looks for a browser, it finds one that does nothing.
export BROWSER=true
for lang in en ru; do
  out="$E2E_OUT/rate-$lang"; mkdir -p "$out"
  data="$(fresh_data)"
  check make-record "$data/usr" 14
  cat > "$out/script.txt" <<STEPS
frames 5
wait 1.5
tap PageMenu_GoPageLocationByParametersBtn
wait 2.5
screenshot $out/rate.png
dump-state $out/offered.json
tap PageRate_GoToStoreBtn
tap PageRate_GoToStoreBtn
wait 1
dump-state $out/stored.json
tap PageLocation_GoCurrPageLocationBtn
wait 2
dump-state $out/restarted.json
quit
STEPS
  pairline --lang "$lang" --data-dir "$data" --script "$out/script.txt" || fail "the rate script did not play to its end ($lang)"

  check json-count "$out/offered.json" pages 2
  check json "$out/offered.json" pages[0].name PageLocation
  check json "$out/offered.json" pages[0].active false
  check json "$out/offered.json" pages[1].name PageRate
  check json-count "$out/stored.json" linksOpened 2
  check json "$out/stored.json" linksOpened[0] "https://pairline.example.org/get"
  check json "$out/stored.json" linksOpened[1] "https://pairline.example.org/get"
  check json-count "$out/stored.json" pages 1
  check json "$out/stored.json" pages[0].active true
  check json-count "$out/restarted.json" pages 1
  check json "$out/restarted.json" pages[0].name PageLocation
  check image "$out/rate.png" --size 1080x1920 --min-stddev 10 --min-colors 32
  check colour-share "$out/rate.png" "#FFC94D" 0.005 1
done
echo "ok: rate page (screenshots in $E2E_OUT/rate-en and rate-ru)"
