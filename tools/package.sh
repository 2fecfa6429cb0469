#!/usr/bin/env bash
# A build a player installs: self-contained (no .NET needed on the machine), one program file with
# the assets beside it. Usage: tools/package.sh [RID] (default linux-x64; also win-x64, osx-arm64).
set -euo pipefail
cd "$(dirname "$0")/.."
rid="${1:-linux-x64}"
version=$(grep -oE 'Current = [0-9]+' src/Sandtable.Game/Shell/BuildVersion.cs | grep -oE '[0-9]+')
name="sandtable-1.0.$version-$rid"
out="dist/$name/Sandtable"
rm -rf "dist/$name"
dotnet publish src/Sandtable.Desktop -c Release -r "$rid" --self-contained true \
  -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true -p:DebugType=none \
  -o "$out"
# The embedded server's own start file is not used by the game's single program.
rm -f "$out"/*.runtimeconfig.json
for exe in "$out/Sandtable.Desktop" "$out/Sandtable.Desktop.exe"; do
  [ -f "$exe" ] && mv "$exe" "${exe/Sandtable.Desktop/Sandtable}"
done
case "$rid" in
  linux-*)
    cp packaging/linux/sandtable.desktop packaging/linux/sandtable.svg packaging/linux/install.sh "$out/"
    tar -C "dist/$name" -czf "dist/$name.tar.gz" Sandtable
    echo "dist/$name.tar.gz"
    ;;
  *)
    (cd "dist/$name" && { command -v zip >/dev/null && zip -qr "../$name.zip" Sandtable || tar -czf "../$name.tar.gz" Sandtable; })
    ls dist/"$name".*
    ;;
esac
