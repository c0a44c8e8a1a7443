#!/usr/bin/env bash
# Makes the release folders in dist/: the game for Linux, Windows and macOS (self-contained: no .NET needed on
# the player's machine) and the standalone game server for Linux. Each game folder holds the executable, its
# native libraries, content/ and licenses/; the Linux one also a desktop entry, its icon and install.sh, the
# macOS one is a Tiko.app bundle.
#   tools/publish.sh                 all four
#   tools/publish.sh linux-x64 ...   only the game for these runtimes ("server" for the server)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
dist="$root/dist"
# Separate build folders, so publishing never races a development build of the same tree.
build="$dist/.build"
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 osx-arm64 server)

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)
version=${version:-1.0.0}

publish() { # project rid folder
  rm -rf "$3"
  dotnet publish "$root/$1" -c Release -r "$2" --self-contained --nologo -v quiet \
    --artifacts-path "$build" -o "$3"
}

for target in "${targets[@]}"; do
  case "$target" in
    server)
      out="$dist/tiko-server-linux-x64"
      publish src/Server linux-x64 "$out" ;;
    osx-*)
      out="$dist/tiko-$target/Tiko.app"
      rm -rf "$dist/tiko-$target"
      publish src/Desktop "$target" "$out/Contents/MacOS"
      mkdir -p "$out/Contents/Resources"
      cp "$root/packaging/icons/tiko.icns" "$out/Contents/Resources/tiko.icns"
      sed "s/@VERSION@/$version/g" "$root/packaging/macos/Info.plist" > "$out/Contents/Info.plist" ;;
    linux-*|win-*)
      out="$dist/tiko-$target"
      publish src/Desktop "$target" "$out" ;;
    *)
      echo "unknown target '$target' (linux-x64, win-x64, osx-arm64, server)" >&2
      exit 2 ;;
  esac
  echo "$target: $out ($(du -sh "$out" | cut -f1))"
done
