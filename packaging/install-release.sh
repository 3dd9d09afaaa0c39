#!/bin/sh
# Installs this release of Skyslope for the current user: copies the game into ~/.local/lib/skyslope, links
# ~/.local/bin/skyslope to it, and adds the menu entry and the icon. PREFIX=/some/dir installs under that folder
# instead of ~/.local. Run it from the unpacked archive; run it again from a newer one to update.
set -eu
prefix="${PREFIX:-$HOME/.local}"
here="$(cd "$(dirname "$0")" && pwd)"
app="$prefix/lib/skyslope"
[ -x "$here/skyslope" ] || { echo "install.sh: run it from the unpacked release folder (no skyslope beside it)" >&2; exit 1; }

# An earlier install is replaced whole, so no library a newer version dropped stays behind; only a folder that
# holds the game is ever removed.
[ -x "$app/skyslope" ] && [ -d "$app/assets" ] && rm -rf "$app"
mkdir -p "$app" "$prefix/bin" "$prefix/share/applications" "$prefix/share/icons/hicolor/256x256/apps"
cp -R "$here/." "$app/"
ln -sf "$app/skyslope" "$prefix/bin/skyslope"
cp "$here/skyslope.png" "$prefix/share/icons/hicolor/256x256/apps/skyslope.png"
# The entry names the program itself, quoted as desktop entries quote paths, so a menu finds it even when
# ~/.local/bin is not on the PATH.
exec_path=$(printf '%s' "$app/skyslope" | sed 's/[\\"`$]/\\&/g; s/%/%%/g')
{ grep -v '^Exec=' "$here/skyslope.desktop"; printf 'Exec="%s"\n' "$exec_path"; } > "$prefix/share/applications/skyslope.desktop"
echo "skyslope: installed in $app; run it with $prefix/bin/skyslope or from the Games menu"
case ":$PATH:" in *":$prefix/bin:"*) ;; *) echo "skyslope: $prefix/bin is not on your PATH; add it to run plain 'skyslope'" ;; esac
