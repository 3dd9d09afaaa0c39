#!/usr/bin/env bash
# Makes Skyslope's release archives, one per system, self-contained (no .NET needed on the player's machine):
#   skyslope-VERSION-linux-x64.tar.gz   folder with the skyslope executable, menu entry, icon and install.sh
#   skyslope-VERSION-win-x64.zip        folder with skyslope.exe and skyslope.ico
#   skyslope-VERSION-osx-x64.zip        Skyslope.app (Info.plist, icon, the game inside Contents/MacOS)
#   skyslope-VERSION-osx-arm64.zip      the same for Apple silicon
# Every archive carries the assets, the native libraries of its system and the licence notes.
# usage: packaging/release.sh [--out DIR] [RID ...]     (default DIR: release/, default RIDs: all four)
# VERSION is the project's <Version> (Directory.Build.props). Needs the .NET 10 SDK, python3, tar and zip.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/.." && pwd)"
out="$root/release"
rids=()
while (($#)); do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "release: --out needs a folder" >&2; exit 2; }; out="$2"; shift 2 ;;
    --out=*) out="${1#--out=}"; shift ;;
    -h|--help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    linux-x64|win-x64|osx-x64|osx-arm64) rids+=("$1"); shift ;;
    *) echo "release: unknown argument '$1' (systems: linux-x64 win-x64 osx-x64 osx-arm64)" >&2; exit 2 ;;
  esac
done
((${#rids[@]})) || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
for tool in dotnet python3 tar zip; do
  command -v "$tool" >/dev/null 2>&1 || { echo "release: $tool is needed" >&2; exit 1; }
done

version=$(dotnet msbuild "$root/src/Skyslope.Desktop/Skyslope.Desktop.csproj" -getProperty:Version -nologo)
[ -n "$version" ] || { echo "release: the project names no version" >&2; exit 1; }
mkdir -p "$out"
out="$(cd "$out" && pwd)"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# The icon in each system's own format, and the licence texts the packages carry.
python3 "$here/icons.py" "$root/assets/icons/skyslope.png" "$work/skyslope.ico" "$work/skyslope.icns"
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')

notices() { # DIR RID
  mkdir -p "$1/licenses"
  cp "$here/THIRD-PARTY-NOTICES.md" "$1/"
  local runtime
  runtime=$(ls -d "$packages"/microsoft.netcore.app.runtime."$2"/*/ 2>/dev/null | sort -V | tail -n1)
  [ -n "$runtime" ] && cp "$runtime/LICENSE.TXT" "$1/licenses/dotnet-LICENSE.TXT" && cp "$runtime/THIRD-PARTY-NOTICES.TXT" "$1/licenses/dotnet-THIRD-PARTY-NOTICES.TXT"
  local jitter
  jitter=$(ls -d "$packages"/jitter2/*/ | sort -V | tail -n1)
  cp "$jitter/LICENSE" "$1/licenses/Jitter2-LICENSE"
  cp "$jitter/THIRD-PARTY-NOTICES.txt" "$1/licenses/Jitter2-THIRD-PARTY-NOTICES.txt"
}

publish() { # RID DIR
  dotnet publish "$root/src/Skyslope.Desktop" -c Release -r "$1" --self-contained true -p:DebugType=none \
    -o "$2" --nologo -v quiet
  # Debug symbols and API docs are for developers, not players.
  find "$2" -maxdepth 1 \( -name '*.pdb' -o -name '*.xml' \) -delete
}

for rid in "${rids[@]}"; do
  name="skyslope-$version-$rid"
  stage="$work/$rid"
  echo "release: $name"
  case "$rid" in
    linux-x64)
      publish "$rid" "$stage/$name"
      cp "$root/assets/icons/skyslope.png" "$stage/$name/skyslope.png"
      cp "$here/install-release.sh" "$stage/$name/install.sh"
      chmod +x "$stage/$name/install.sh" "$stage/$name/skyslope"
      notices "$stage/$name" "$rid"
      tar -C "$stage" -czf "$out/$name.tar.gz" "$name"
      ;;
    win-x64)
      publish "$rid" "$stage/$name"
      cp "$work/skyslope.ico" "$stage/$name/skyslope.ico"
      rm -f "$stage/$name/skyslope.desktop"
      notices "$stage/$name" "$rid"
      (cd "$stage" && zip -qr9 "$out/$name.zip" "$name")
      ;;
    osx-*)
      app="$stage/$name/Skyslope.app/Contents"
      publish "$rid" "$app/MacOS"
      rm -f "$app/MacOS/skyslope.desktop"
      mkdir -p "$app/Resources"
      cp "$work/skyslope.icns" "$app/Resources/skyslope.icns"
      sed "s/@VERSION@/$version/g" "$here/macos/Info.plist" > "$app/Info.plist"
      printf 'APPL????' > "$app/PkgInfo"
      chmod +x "$app/MacOS/skyslope"
      notices "$stage/$name" "$rid"
      # zip keeps the executable bit the bundle needs; the bundle is not signed (see the README).
      (cd "$stage" && zip -qry9 "$out/$name.zip" "$name")
      ;;
  esac
done
echo "release: archives in $out"
ls -l "$out" | sed -n "/skyslope-$version-/p"
