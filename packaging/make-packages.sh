#!/usr/bin/env bash
# Makes every package of the game into dist/ (or the folder given):
#   pairline-VERSION-linux-x64.tar.gz   the native Linux build, desktop entry, icons, AppStream metainfo
#   org.example.pairline.metainfo.xml   the metainfo beside it, for a distribution's packager
#   pairline-VERSION-win-x64.zip        the Windows folder (self-contained, ReadyToRun)
#   pairline-VERSION-win-x64-setup.exe  the Windows installer (NSIS): Start-menu entry and uninstaller
# The version is the one in Directory.Build.props; the CHANGELOG and the metainfo must name it.
# Needs the .NET SDK, clang and zlib1g-dev (the native build), python3 and makensis (apt-get install nsis).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
dist="$(mkdir -p "${1:-$root/dist}" && cd "${1:-$root/dist}" && pwd)"
cd "$root"

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)"
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || { echo "make-packages: no plain <Version> in Directory.Build.props ('$version')" >&2; exit 2; }
metainfo=packaging/org.example.pairline.metainfo.xml
grep -q "^## $version " CHANGELOG.md || { echo "make-packages: CHANGELOG.md has no entry for $version" >&2; exit 2; }
grep -q "<release version=\"$version\"" "$metainfo" || { echo "make-packages: $metainfo has no release $version" >&2; exit 2; }
command -v makensis >/dev/null || { echo "make-packages: makensis is missing (apt-get install nsis)" >&2; exit 2; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
name="pairline-$version"

echo "== Linux (native) $version"
linux="$work/$name-linux-x64"
dotnet publish src/Desktop -c Release -r linux-x64 -v q -nologo -o "$linux"
mkdir -p "$linux/share/applications" "$linux/share/icons/hicolor" "$linux/share/metainfo"
cp packaging/pairline.desktop "$linux/share/applications/"
cp -r packaging/icons/. "$linux/share/icons/hicolor/"
cp "$metainfo" "$linux/share/metainfo/"
cp LICENSE CHANGELOG.md "$linux/"
cat > "$linux/INSTALL.txt" <<TXT
Pairline $version for Linux (x86-64). Start ./Pairline from this folder, or put it in the desktop's menu:

  mkdir -p ~/.local/opt/pairline ~/.local/share/icons/hicolor ~/.local/share/applications
  cp -r . ~/.local/opt/pairline/
  cp -r share/icons/hicolor/. ~/.local/share/icons/hicolor/
  sed "s|^Exec=.*|Exec=\$HOME/.local/opt/pairline/Pairline|" share/applications/pairline.desktop > ~/.local/share/applications/pairline.desktop

It needs the X11, OpenGL and ALSA libraries that every desktop has.
TXT
tar -C "$work" --owner=0 --group=0 -czf "$dist/$name-linux-x64.tar.gz" "$name-linux-x64"
cp "$metainfo" "$dist/"

echo "== Windows $version"
win="$work/$name-win-x64"
dotnet publish src/Desktop -c Release -r win-x64 -v q -nologo -o "$win"
cp LICENSE "$win/LICENSE.txt"
cp CHANGELOG.md "$win/CHANGELOG.md"
python3 - "$win" "$dist/$name-win-x64.zip" "$name-win-x64" <<'PY'
import os, sys, zipfile
src, out, top = sys.argv[1:]
with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for d, dirs, files in os.walk(src):
        dirs.sort()
        for f in sorted(files):
            p = os.path.join(d, f)
            z.write(p, os.path.join(top, os.path.relpath(p, src)))
PY

# The installer's file list: every file installed, and the same list removed (never a whole folder).
python3 - "$win" "$work/files.nsh" <<'PY'
import os, sys
src, out = sys.argv[1:]
dirs, files = [], []
for d, ds, fs in os.walk(src):
    ds.sort()
    rel = os.path.relpath(d, src)
    rel = "" if rel == "." else rel.replace("/", "\\")
    if rel:
        dirs.append(rel)
    for f in sorted(fs):
        files.append((rel, os.path.join(d, f), f))
with open(out, "w", encoding="utf-8") as o:
    o.write("!macro InstallFiles\n")
    current = None
    for rel, path, f in files:
        if rel != current:
            o.write(f'  SetOutPath "$INSTDIR{chr(92) + rel if rel else ""}"\n')
            current = rel
        o.write(f'  File "{path}"\n')
    o.write('  SetOutPath "$INSTDIR"\n!macroend\n!macro UninstallFiles\n')
    for rel, path, f in files:
        o.write(f'  Delete "$INSTDIR\\{rel + chr(92) if rel else ""}{f}"\n')
    for rel in sorted(dirs, key=lambda r: -r.count("\\")):
        o.write(f'  RMDir "$INSTDIR\\{rel}"\n')
    o.write("!macroend\n")
PY
makensis -V2 -DVERSION="$version" -DFILES="$work/files.nsh" -DICON="$root/packaging/pairline.ico" \
  -DLICENSE="$root/LICENSE" -DOUTFILE="$dist/$name-win-x64-setup.exe" packaging/windows/pairline.nsi

echo "== packages in $dist"
for f in "$dist/$name-linux-x64.tar.gz" "$dist/$name-win-x64.zip" "$dist/$name-win-x64-setup.exe"; do
  printf '%8s  %s\n' "$(du -h "$f" | cut -f1)" "$(basename "$f")"
done
