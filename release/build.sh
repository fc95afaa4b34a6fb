#!/usr/bin/env bash
# Builds a release of the game for each platform into artifacts/: a self-contained folder per runtime (no .NET
# needed where it runs), packed as an archive, Linux with a desktop entry and an icon.
# Usage: release/build.sh [RID ...]   (default: linux-x64 win-x64 osx-arm64 osx-x64)
set -euo pipefail
cd "$(dirname "$0")/.."

project=src/Tintfall.Desktop
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$project/Tintfall.Desktop.csproj" | head -n 1)
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
out=artifacts
mkdir -p "$out"

# Packs a folder of artifacts/ as NAME.zip (Windows, macOS) or NAME.tar.gz (Linux, keeping the executable bit).
pack() {
  local name=$1 kind=$2
  rm -f "$out/$name.zip" "$out/$name.tar.gz"
  if [ "$kind" = tar ]; then
    tar -czf "$out/$name.tar.gz" -C "$out" "$name"
  elif command -v zip >/dev/null; then
    (cd "$out" && zip -qr "$name.zip" "$name")
  else
    (cd "$out" && python3 -m zipfile -c "$name.zip" "$name")
  fi
}

icon=""
for rid in "${rids[@]}"; do
  name=Tintfall-$version-$rid
  dir=$out/$name
  rm -rf "$dir"
  echo "building $name"
  dotnet publish "$project" -c Release -r "$rid" -o "$dir" -nologo -v q
  case $rid in
    linux-*)
      # The icon is drawn by the game itself; a Linux build can run here to write it.
      if [ "$rid" = "linux-$(uname -m | sed 's/x86_64/x64/;s/aarch64/arm64/')" ]; then
        "$dir/Tintfall" --write-icon "$dir/tintfall.png"
        icon=$dir/tintfall.png
      fi
      cp release/linux/tintfall.desktop release/linux/install-desktop-entry.sh "$dir/"
      chmod +x "$dir/install-desktop-entry.sh" "$dir/Tintfall"
      pack "$name" tar ;;
    *)
      pack "$name" zip ;;
  esac
done
[ -n "$icon" ] && cp "$icon" "$out/tintfall.png"
ls -l "$out"
