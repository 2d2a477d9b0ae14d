#!/usr/bin/env bash
# Packs what packaging/publish.sh put into DIST into the archives players download, and their sums:
#   tovarix-VERSION-linux-x64.tar.gz   the Linux build with a launcher, the menu entry, icons, metainfo,
#                                      manual page and install.sh, runnable where it is unpacked
#   tovarix-VERSION-win-x64.zip        the Windows folder
#   tovarix-VERSION-macos-arm64.zip    the macOS application bundle
#   SHA256SUMS                         the sums of these and of the Debian packages
# Usage: packaging/archives.sh DIST VERSION
set -euo pipefail
[ $# -eq 2 ] || { echo "Usage: packaging/archives.sh DIST VERSION" >&2; exit 2; }
dist="$(cd "$1" && pwd)"
version="$2"
root="$(cd "$(dirname "$0")/.." && pwd)"
share="$dist/share"
work="$(mktemp -d)"
trap 'rm -rf -- "$work"' EXIT

# The portable archive: the program, a launcher that finds it wherever the folder is unpacked, the menu
# entry, icons and metainfo, and install.sh, which installs for the user from the unpacked folder as from
# a checkout (its dist/ is beside packaging/).
portable="tovarix-$version-linux-x64"
mkdir -p -- "$work/$portable/dist" "$work/$portable/packaging"
cp -a -- "$dist/linux-x64" "$work/$portable/dist/linux-x64"
mkdir -p -- "$work/$portable/dist/share"
cp -a -- "$share/applications" "$share/icons" "$share/metainfo" "$work/$portable/dist/share/"
mkdir -p -- "$work/$portable/dist/share/man/man6"
cp -- "$share/man/man6/tovarix.6" "$work/$portable/dist/share/man/man6/"
cp -- "$root/packaging/install.sh" "$work/$portable/packaging/install.sh"
cp -- "$root/LICENSE" "$work/$portable/LICENSE"
cat > "$work/$portable/tovarix" <<'LAUNCHER'
#!/bin/sh
# Starts the game from the folder this launcher is in; packaging/install.sh installs it for the user.
here="$(dirname "$(readlink -f "$0")")"
exec "$here/dist/linux-x64/Tovarix" "$@"
LAUNCHER
chmod 755 -- "$work/$portable/tovarix"
tar -C "$work" --owner=0 --group=0 --numeric-owner --sort=name -czf "$dist/$portable.tar.gz" "$portable"

rm -f -- "$dist"/*.zip
(cd "$dist/win-x64" && zip -q -r -X "$dist/tovarix-$version-win-x64.zip" .)
(cd "$dist/osx-arm64" && zip -q -r -y -X "$dist/tovarix-$version-macos-arm64.zip" "Tovarix Simulator.app")

(cd "$dist" && sha256sum -- *.deb *.tar.gz *.zip > SHA256SUMS)
echo "Packed $(cd "$dist" && ls -- *.tar.gz *.zip | tr '\n' ' ')and SHA256SUMS"
