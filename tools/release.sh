#!/usr/bin/env bash
# Builds the release archives into artifacts/: the game for each platform named (default: all
# four the raylib package has a native library for) and the leaderboard server ("server").
#   tools/release.sh                      all of them
#   tools/release.sh linux-x64 server     the Linux game and the server
# Each archive is a self-contained publish: no .NET needed where it is unpacked.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

version=$(tr -d '[:space:]' < VERSION)
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 osx-x64 osx-arm64 win-x64 server)
for target in "${targets[@]}"; do
  case "$target" in
    linux-x64|osx-x64|osx-arm64|win-x64|server) ;;
    *) echo "release: unknown target '$target' (linux-x64, osx-x64, osx-arm64, win-x64, server)" >&2; exit 2 ;;
  esac
done
command -v zip >/dev/null || { for t in "${targets[@]}"; do [ "$t" != win-x64 ] || { echo "release: win-x64 needs zip" >&2; exit 2; }; done; }

out="$root/artifacts"
work="$out/work"
rm -rf "$work"
mkdir -p "$work"
release="$root/tools/release"
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')

echo "release $version: ${targets[*]}"
dotnet build tools/ReleaseKit -c Release -v quiet -nologo -o "$work/kit" >/dev/null
kit() { dotnet "$work/kit/ReleaseKit.dll" "$@"; }
kit icons content/art/icon.art "$work/icons" >/dev/null

# publish PROJECT RID FOLDER [MSBUILD_ARGS...]: ReadyToRun starts the game about a third sooner for
# a few megabytes; trimming would break the reflection the settings and scene copies rely on.
publish() {
  local project=$1 rid=$2 folder=$3
  shift 3
  dotnet publish "$project" -c Release -r "$rid" --self-contained -nologo -v quiet \
    -p:PublishReadyToRun=true -p:PublishDocumentationFiles=false -o "$folder" "$@" >/dev/null
}

# notices FOLDER DEPS_JSON [TITLE=FILE...]: our licence, the texts given and every shipped package's licence.
notices() {
  local folder=$1 deps=$2
  shift 2
  cp LICENSE "$folder/LICENSE.txt"
  kit notices "$deps" "$packages" "$release/licence-texts" "$folder/THIRD-PARTY-NOTICES.txt" \
    "Beat Rider $version=LICENSE" "$@" >/dev/null
}

fill_version() { sed "s/@VERSION@/$version/g" "$1" > "$2"; }

# tar.gz with the folder's name at the top, owned by nobody in particular.
pack_tar() { tar -C "$work" --owner=0 --group=0 --numeric-owner -czf "$out/$1.tar.gz" "$1"; echo "  artifacts/$1.tar.gz"; }
pack_zip() { (cd "$work" && rm -f "$out/$1.zip" && zip -qr -9 "$out/$1.zip" "$1"); echo "  artifacts/$1.zip"; }

game() {
  local rid=$1 name="BeatRider-$version-$1"
  local top="$work/$name" program="$work/$name"
  mkdir -p "$top"
  case "$rid" in
    osx-*)
      program="$top/BeatRider.app/Contents/MacOS"
      mkdir -p "$program" "$top/BeatRider.app/Contents/Resources"
      fill_version "$release/macos/Info.plist" "$top/BeatRider.app/Contents/Info.plist"
      cp "$work/icons/beatrider.icns" "$top/BeatRider.app/Contents/Resources/" ;;
  esac
  local icon_args=()
  [ "$rid" != win-x64 ] || icon_args=(-p:ApplicationIcon="$work/icons/beatrider.ico")
  publish src/App "$rid" "$program" "${icon_args[@]}"
  # The game's own server files come along with the project reference; the server has its own archive.
  rm -f "$program"/BeatRider.LeaderboardServer "$program"/BeatRider.LeaderboardServer.exe \
    "$program"/BeatRider.LeaderboardServer.deps.json "$program"/BeatRider.LeaderboardServer.runtimeconfig.json "$program"/appsettings.json
  fill_version "$release/player-README.txt" "$top/README.txt"
  notices "$top" "$program/BeatRider.deps.json" "DejaVu fonts (content/fonts)=content/fonts/DejaVu-LICENSE.txt"
  case "$rid" in
    linux-*)
      cp "$release/linux/beatrider.desktop" "$release/linux/install-desktop-entry.sh" "$top/"
      cp "$work/icons/beatrider-256.png" "$top/beatrider.png"
      pack_tar "$name" ;;
    win-*)
      # Windows text files read best with CR LF.
      sed -i 's/$/\r/' "$top/README.txt" "$top/LICENSE.txt" "$top/THIRD-PARTY-NOTICES.txt"
      pack_zip "$name" ;;
    *) pack_tar "$name" ;;
  esac
}

server() {
  local name="BeatRider-Server-$version-linux-x64"
  local top="$work/$name"
  publish src/LeaderboardServer linux-x64 "$top"
  cp -r content/news "$top/news"
  cp "$release/server/beatrider-leaderboard.service" "$release/server/server.env.example" "$top/"
  fill_version "$release/server/README.md" "$top/README.md"
  notices "$top" "$top/BeatRider.LeaderboardServer.deps.json"
  pack_tar "$name"
}

for target in "${targets[@]}"; do
  if [ "$target" = server ]; then server; else game "$target"; fi
done
rm -rf "$work"
