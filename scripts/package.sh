#!/usr/bin/env bash
# Builds the release packages a player downloads: self-contained (no .NET needed), with the content folder, the
# version from `git describe` (the latest v-tag, else the commit) in the file names and in `--version`, no debug symbols.
#   scripts/package.sh [RID...]     (default: linux-x64 win-x64 osx-arm64; packages land in dist/, or $DIST)
#   linux-x64  wyrmshot-VERSION-linux-x64.tar.gz: the `wyrmshot` launcher, wyrmshot.desktop, wyrmshot.png, lib/
#   win-x64    wyrmshot-VERSION-win-x64.zip: Wyrmshot.exe with raylib.dll and the content beside it
#   osx-arm64  wyrmshot-VERSION-osx-arm64.zip: Wyrmshot.app
# Each package's file list is printed to DIST/NAME.files.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case $rid in linux-x64|win-x64|osx-arm64) ;; *) echo "package.sh: unknown system \"$rid\" (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;; esac
done
command -v zip >/dev/null || [[ " ${rids[*]} " != *" win-x64 "* && " ${rids[*]} " != *" osx-arm64 "* ]] \
  || { echo "package.sh: the Windows and macOS packages need zip (apt-get install zip)" >&2; exit 2; }
dist=${DIST:-dist}
mkdir -p "$dist"
dist=$(cd "$dist" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# the version the build takes from git (src/Wyrmshot/Wyrmshot.csproj), and the icon, painted by the game's own art code
dotnet build src/Wyrmshot -c Release -nologo -v q >/dev/null
version=$(dotnet src/Wyrmshot/bin/Release/net10.0/Wyrmshot.dll --version)
dotnet src/Wyrmshot/bin/Release/net10.0/Wyrmshot.dll --write-icons "$work/icon"

publish() { # publish RID FOLDER
  # ReadyToRun: the game's own code is compiled ahead, so start-up does not wait for the JIT. No trimming: the scene
  # loader finds components by name through reflection.
  dotnet publish src/Wyrmshot -c Release -r "$1" --self-contained -nologo -v q -o "$2" \
    -p:WyrmshotVersion="$version" -p:PublishReadyToRun=true -p:DebugType=none -p:DebugSymbols=false >/dev/null
  rm -f "$2"/*.pdb "$2"/*.dbg "$2"/*.dSYM
}

for rid in "${rids[@]}"; do
  name=wyrmshot-$version-$rid
  root=$work/$rid/$name
  case $rid in
    linux-x64)
      publish "$rid" "$root/lib"
      cp "$work/icon/wyrmshot.png" "$root/wyrmshot.png"
      cat > "$root/wyrmshot" <<'SH'
#!/bin/sh
# Starts Wyrmshot from wherever this folder was unpacked. `./wyrmshot --add-to-menu` puts it in the desktop's menu.
here=$(dirname "$(readlink -f "$0")")
if [ "${1:-}" = "--add-to-menu" ]; then
  apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
  mkdir -p "$apps" || exit 1
  # the entry as shipped, with this folder's launcher and icon (the launcher quoted, backslash before " ` $ \)
  exec_path=$(printf '%s' "$here/wyrmshot" | sed 's/[\\"`$]/\\&/g')
  { grep -v -e '^Exec=' -e '^Icon=' "$here/wyrmshot.desktop"; printf 'Exec="%s"\nIcon=%s\n' "$exec_path" "$here/wyrmshot.png"; } > "$apps/wyrmshot.desktop" \
    && echo "added to the menu: $apps/wyrmshot.desktop"
  exit
fi
exec "$here/lib/Wyrmshot" "$@"
SH
      chmod +x "$root/wyrmshot"
      cat > "$root/wyrmshot.desktop" <<'DESKTOP'
[Desktop Entry]
Type=Application
Name=Wyrmshot
Comment=A first-person sniper hunting game: dragons and wild animals through a rifle scope
Exec=wyrmshot
Icon=wyrmshot
Terminal=false
Categories=Game;ActionGame;
DESKTOP
      out=$dist/$name.tar.gz
      tar -C "$work/$rid" -czf "$out" "$name"
      ;;
    win-x64)
      publish "$rid" "$root"
      out=$dist/$name.zip
      rm -f "$out"
      (cd "$work/$rid" && zip -qr -9 "$out" "$name")
      ;;
    osx-arm64)
      app=$root/Wyrmshot.app/Contents
      publish "$rid" "$app/MacOS"
      mkdir -p "$app/Resources"
      cp "$work/icon/wyrmshot.icns" "$app/Resources/wyrmshot.icns"
      cat > "$app/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Wyrmshot</string>
  <key>CFBundleDisplayName</key><string>Wyrmshot</string>
  <key>CFBundleIdentifier</key><string>game.wyrmshot</string>
  <key>CFBundleExecutable</key><string>Wyrmshot</string>
  <key>CFBundleIconFile</key><string>wyrmshot.icns</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
      out=$dist/$name.zip
      rm -f "$out"
      (cd "$work/$rid" && zip -qr -9 -y "$out" "$name")
      ;;
  esac
  (cd "$work/$rid" && find "$name" -type f | LC_ALL=C sort) > "$dist/$name.files"
  echo "$out ($(du -m "$out" | cut -f1) MB; $(wc -l < "$dist/$name.files") files)"
done
