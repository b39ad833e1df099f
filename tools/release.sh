#!/usr/bin/env bash
# Builds the folders players download: out/release/vinedash-<version>-<rid>/ for linux-x64, win-x64 and osx-arm64
# (or the runtimes named as arguments). Each is a self-contained publish of src/Vinedash with the project's publish
# settings (its assemblies compiled ahead of time with ReadyToRun, no tiered re-compilation), the assets, the
# Raylib native library for that system and a README for players; the Linux folder also has a .desktop entry, the
# icon and a script that adds both to the applications menu. The version is the <Version> of Directory.Build.props.
set -euo pipefail
cd "$(dirname "$0")/.."

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)"
if [ -z "$version" ]; then
  echo "release: Directory.Build.props sets no <Version>" >&2
  exit 1
fi
if [ $# -gt 0 ]; then rids=("$@"); else rids=(linux-x64 win-x64 osx-arm64); fi
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64 | win-x64 | osx-arm64) ;;
    *) echo "release: no release for '$rid' (linux-x64, win-x64, osx-arm64: where Raylib-cs ships its native library)" >&2; exit 2 ;;
  esac
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
root=out/release
mkdir -p "$root"
icon="$root/vinedash.png"
dotnet run --project tools/Vinedash.Tools -c Release -- icon --out "$icon" --size 256 >/dev/null

for rid in "${rids[@]}"; do
  dir="$root/vinedash-$version-$rid"
  rm -rf "$dir"
  echo "release: $dir"
  dotnet publish src/Vinedash -c Release -r "$rid" --self-contained -o "$dir" --nologo -v quiet
  case "$rid" in
    linux-x64) build="Linux x86-64; the game's code and the .NET libraries compiled ahead of time (ReadyToRun), run as compiled." ;;
    win-x64) build="Windows x64; the game's code and the .NET libraries compiled ahead of time (ReadyToRun) for Windows, built on Linux and not tried on Windows before release." ;;
    osx-arm64) build="macOS on Apple silicon (arm64); the game's code and the .NET libraries compiled ahead of time (ReadyToRun) for macOS, built on Linux: not signed and not tried on a Mac before release." ;;
  esac
  sed -e "s|@VERSION@|$version|g" -e "s|@BUILD@|$build|" tools/release/README.txt > "$dir/README.txt"
  if [ "$rid" = linux-x64 ]; then
    cp tools/release/vinedash.desktop "$dir/vinedash.desktop"
    cp tools/release/install-desktop-entry.sh "$dir/install-desktop-entry.sh"
    chmod +x "$dir/install-desktop-entry.sh" "$dir/Vinedash"
  fi
  cp "$icon" "$dir/vinedash.png"
done
rm -f "$icon"
du -sh "$root"/vinedash-"$version"-*
