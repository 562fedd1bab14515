#!/usr/bin/env bash
# Makes the release for Linux x64: a self-contained folder that runs without .NET installed (precompiled,
# ReadyToRun), with the desktop entry, the icons and the install scripts, then its archive and checksum:
#   dist/brindle-VERSION-linux-x64/   dist/brindle-VERSION-linux-x64.tar.gz   dist/brindle-VERSION-linux-x64.tar.gz.sha256
# usage: tools/release.sh [OUTPUT_FOLDER]   (default: dist)
set -euo pipefail
cd "$(dirname "$0")/.."

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)"
if [ -z "$version" ]; then
  echo "release: no <Version> in Directory.Build.props" >&2
  exit 1
fi
out="${1:-dist}"
name="brindle-$version-linux-x64"
folder="$out/$name"
rm -rf "$folder" "$out/$name.tar.gz" "$out/$name.tar.gz.sha256"
mkdir -p "$folder"

dotnet publish src/Brindle/Brindle.csproj -c Release -r linux-x64 --self-contained true \
  -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false -o "$folder" --nologo -v:q
dotnet run -c Release --project tools/Brindle.Packaging -- "$folder"
cp tools/release/install.sh tools/release/uninstall.sh "$folder/"
cp tools/release/README.txt "$folder/"
chmod 755 "$folder/Brindle" "$folder/install.sh" "$folder/uninstall.sh"

# The archive unpacks into one folder named like it; the checksum file is checked with sha256sum -c.
tar -C "$out" --owner=0 --group=0 --sort=name -czf "$out/$name.tar.gz" "$name"
(cd "$out" && sha256sum "$name.tar.gz" > "$name.tar.gz.sha256")
echo "release: $folder"
echo "release: $out/$name.tar.gz ($(du -h "$out/$name.tar.gz" | cut -f1)), sha256 $(cut -d' ' -f1 "$out/$name.tar.gz.sha256")"
