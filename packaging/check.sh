#!/usr/bin/env bash
# Builds everything with packaging/publish.sh, then checks what a user would get: each system's build
# holds its native libraries (publish.sh itself stops if not), the game's Debian package holds the program,
# the launcher, the menu entry and every icon size, the server's holds its program, its unit and a settings
# file only root can read, both extracted programs answer --version, and an install into a temporary prefix
# works and uninstalls without a trace. Nothing is installed system-wide.
# Usage: packaging/check.sh
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
dist="$root/dist"
work="$(mktemp -d)"
trap 'rm -rf -- "$work"' EXIT

fail() {
  echo "check.sh: $1" >&2
  exit 1
}

"$root/packaging/publish.sh"
version="$(dotnet msbuild "$root/src/Tovarix.Desktop/Tovarix.Desktop.csproj" -getProperty:Version -nologo)"
expected="Tovarix Simulator $version"

mac_app="$dist/osx-arm64/Tovarix Simulator.app/Contents"
for path in Info.plist MacOS/Tovarix Resources/tovarix.icns; do
  [ -f "$mac_app/$path" ] || fail "the macOS application bundle lacks Contents/$path."
done
grep -q "<string>$version</string>" "$mac_app/Info.plist" || fail "the macOS bundle does not carry the version $version."

deb="$dist/tovarix_${version}_amd64.deb"
[ -f "$deb" ] || fail "$deb was not built."
dpkg-deb -c "$deb" | awk '{ print $6 }' | sed 's|^\./||' > "$work/contents"
required=(
  opt/tovarix/Tovarix opt/tovarix/libraylib.so opt/tovarix/libSkiaSharp.so usr/bin/tovarix
  usr/share/applications/tovarix.desktop usr/share/metainfo/invalid.tovarix.Simulator.metainfo.xml
)
for size in 16 22 24 32 48 64 128 256 512; do
  required+=("usr/share/icons/hicolor/${size}x${size}/apps/tovarix.png")
done
for path in "${required[@]}"; do
  grep -qx -- "$path" "$work/contents" || fail "the package lacks /$path."
done
[ "$(dpkg-deb -f "$deb" Version)" = "$version" ] || fail "the package's version is not $version."
! grep -q '\.dbg$' "$work/contents" || fail "the package carries debugging symbols: $(grep '\.dbg$' "$work/contents")."

dpkg-deb -x "$deb" "$work/extracted"
answer="$("$work/extracted/opt/tovarix/Tovarix" --version)"
[ "$answer" = "$expected" ] || fail "the packaged game answered \"$answer\" to --version, not \"$expected\"."

services_deb="$dist/tovarix-services_${version}_amd64.deb"
[ -f "$services_deb" ] || fail "$services_deb was not built."
dpkg-deb -c "$services_deb" | awk '{ print $1, $2, $6 }' | sed 's| \./| |' > "$work/services-contents"
for path in opt/tovarix-services/Tovarix.Services usr/bin/tovarix-services usr/lib/systemd/system/tovarix-services.service; do
  grep -q " $path\$" "$work/services-contents" || fail "the services package lacks /$path."
done
grep -qx -- "-rw------- root/root etc/tovarix-services.conf" "$work/services-contents" \
  || fail "/etc/tovarix-services.conf is missing or readable by others than root: $(grep conf "$work/services-contents")"
dpkg-deb -e "$services_deb" "$work/services-control"
grep -qx /etc/tovarix-services.conf "$work/services-control/conffiles" || fail "the settings file is not a conffile."
for script in postinst prerm postrm; do
  [ -x "$work/services-control/$script" ] || fail "the services package lacks its $script script."
done
dpkg-deb -x "$services_deb" "$work/services"
grep -qx "User=tovarix-services" "$work/services/usr/lib/systemd/system/tovarix-services.service" || fail "the unit does not run as its own user."
answer="$("$work/services/opt/tovarix-services/Tovarix.Services" --version)"
[ "$answer" = "Tovarix Simulator services $version" ] || fail "the packaged server answered \"$answer\" to --version."

if command -v desktop-file-validate >/dev/null 2>&1; then
  desktop-file-validate "$dist/share/applications/tovarix.desktop"
fi

prefix="$work/prefix"
mkdir -p -- "$prefix"
"$root/packaging/install.sh" --prefix "$prefix"
answer="$("$prefix/bin/tovarix" --version)"
[ "$answer" = "$expected" ] || fail "the installed launcher answered \"$answer\" to --version."
grep -qx "Exec=\"$prefix/bin/tovarix\"" "$prefix/share/applications/tovarix.desktop" || fail "the installed entry does not start the installed launcher."
for size in 16 48 512; do
  [ -f "$prefix/share/icons/hicolor/${size}x${size}/apps/tovarix.png" ] || fail "the install lacks the ${size} px icon."
done
"$root/packaging/install.sh" --prefix "$prefix" --uninstall
[ -z "$(ls -A -- "$prefix")" ] || fail "the uninstall left: $(cd "$prefix" && find . -mindepth 1 | head -5 | tr '\n' ' ')"

echo "Packages checked: $(cd "$dist" && ls -- *.deb | tr '\n' ' ')"
