#!/bin/sh
# Installs Skyslope for the current user in one go: publishes the game and installs it as a release archive's
# install.sh does: into ~/.local/lib/skyslope, linked from ~/.local/bin/skyslope, with the menu entry and the icon.
# Run it again to update; PREFIX=/some/dir installs under that folder instead of ~/.local. Needs the .NET 10 SDK.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

dotnet publish "$here/src/Skyslope.Desktop" -c Release -o "$stage" --nologo -v quiet
cp "$here/assets/icons/skyslope.png" "$stage/skyslope.png"
cp "$here/packaging/install-release.sh" "$stage/install.sh"
sh "$stage/install.sh"
