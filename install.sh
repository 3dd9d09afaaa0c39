#!/bin/sh
# Installs Skyslope for the current user in one go: publishes the game into ~/.local/lib/skyslope, links
# ~/.local/bin/skyslope to it, and adds the menu entry and the icon. Run it again to update; PREFIX=/some/dir
# installs under that folder instead of ~/.local. Needs the .NET 10 SDK.
set -eu
prefix="${PREFIX:-$HOME/.local}"
here="$(cd "$(dirname "$0")" && pwd)"
app="$prefix/lib/skyslope"

dotnet publish "$here/src/Skyslope.Desktop" -c Release -o "$app" --nologo -v quiet
mkdir -p "$prefix/bin" "$prefix/share/applications" "$prefix/share/icons/hicolor/256x256/apps"
ln -sf "$app/skyslope" "$prefix/bin/skyslope"
cp "$app/assets/icons/skyslope.png" "$prefix/share/icons/hicolor/256x256/apps/skyslope.png"
# The published entry runs "skyslope" from the PATH; the installed one names the program itself, quoted as
# desktop entries quote paths, so a menu finds it even when ~/.local/bin is not on the PATH.
exec_path=$(printf '%s' "$app/skyslope" | sed 's/[\\"`$]/\\&/g; s/%/%%/g')
{ grep -v '^Exec=' "$app/skyslope.desktop"; printf 'Exec="%s"\n' "$exec_path"; } > "$prefix/share/applications/skyslope.desktop"
echo "skyslope: installed in $app; run it with $prefix/bin/skyslope or from the Games menu"
case ":$PATH:" in *":$prefix/bin:"*) ;; *) echo "skyslope: $prefix/bin is not on your PATH; add it to run plain 'skyslope'" ;; esac
