#!/usr/bin/env bash
# The Windows build's command line under Wine: the version, the usage with Windows' data folder, and bad
# input refused with exit codes 2 and 3 and one clear line, as on Linux.
source "$(dirname "$0")/../lib.sh"
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$ROOT/Directory.Build.props")"
got="$(pairline --version | tr -d '\r')"
[ "$got" = "Pairline $version" ] || fail "--version said '$got', expected 'Pairline $version'"
pairline --help | tr -d '\r' | grep -q -- '%APPDATA%\\Pairline' || fail "--help does not name the Windows data folder"
rc=0; err="$(pairline --nope 2>&1 >/dev/null | tr -d '\r')" || rc=$?
[ "$rc" = 2 ] && echo "$err" | grep -q "unknown option '--nope'" || fail "--nope gave $rc: $err"
printf 'tap\n' > "$E2E_OUT/bad.txt"
rc=0; err="$(pairline --script "$E2E_OUT/bad.txt" 2>&1 >/dev/null | tr -d '\r')" || rc=$?
[ "$rc" = 3 ] && echo "$err" | grep -q "bad.txt line 1" || fail "a bad script gave $rc: $err"
rc=0; err="$(pairline --open-level 14:1 --frames 1 2>&1 >/dev/null | tr -d '\r')" || rc=$?
[ "$rc" = 2 ] && echo "$err" | grep -q "there is no pack 14" || fail "a missing pack gave $rc: $err"
echo "ok: command line under Wine"
