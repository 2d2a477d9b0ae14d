#!/usr/bin/env bash
# Builds everything a player or an operator installs, into dist/:
#   dist/linux-x64, dist/win-x64                    the game, self-contained (no .NET needed to run it)
#   dist/osx-arm64/Tovarix Simulator.app            the same for macOS, as an application bundle
#   dist/share                                      menu entry, icons and AppStream metainfo, laid out
#                                                   as under /usr/share
#   dist/screenshots                                the pictures the metainfo names, to be put where
#                                                   TOVARIX_SCREENSHOTS_URL says they are served from
#   dist/services-linux-x64                         the services server, self-contained
#   dist/tovarix_<version>_amd64.deb                the game's Debian package, and
#   dist/tovarix-services_<version>_amd64.deb       the server's (see packaging/debian.sh)
# Needs the .NET SDK, and Xvfb for the screenshots. Usage: packaging/publish.sh
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
dist="$root/dist"
game="$root/src/Tovarix.Desktop/Tovarix.Desktop.csproj"
services="$root/src/Tovarix.Services/Tovarix.Services.csproj"

fail() {
  echo "publish.sh: $1" >&2
  exit 1
}

command -v Xvfb >/dev/null 2>&1 || fail "Xvfb is needed for the screenshots (Debian: apt-get install xvfb xauth)."
version="$(dotnet msbuild "$game" -getProperty:Version -nologo)"
[ -n "$version" ] || fail "could not read the version from Directory.Build.props."
echo "Publishing Tovarix Simulator $version into $dist"
rm -rf -- "$dist"
mkdir -p -- "$dist"
work="$(mktemp -d)"
xvfb=""
trap '[ -z "$xvfb" ] || { kill "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null || true; }; rm -rf -- "$work"' EXIT
share="$dist/share"

# The icons first: the Windows build carries its own inside the program file.
dotnet run --project "$root/packaging/Tovarix.IconWriter/Tovarix.IconWriter.csproj" -c Release -v quiet -- \
  "$share/icons" "$work/tovarix.icns" "$work/tovarix.ico"

# Where each system's build goes, and the native libraries it needs besides the program; a build without
# them would not start.
mac_app="$dist/osx-arm64/Tovarix Simulator.app"
declare -A outputs=([linux-x64]="$dist/linux-x64" [win-x64]="$dist/win-x64" [osx-arm64]="$mac_app/Contents/MacOS")
declare -A natives=(
  [linux-x64]="Tovarix libraylib.so libSkiaSharp.so"
  [win-x64]="Tovarix.exe raylib.dll libSkiaSharp.dll"
  [osx-arm64]="Tovarix libraylib.dylib libSkiaSharp.dylib"
)
for rid in linux-x64 win-x64 osx-arm64; do
  extra=()
  [ "$rid" = win-x64 ] && extra+=("-p:ApplicationIcon=$work/tovarix.ico")
  dotnet publish "$game" -nologo -v quiet -c Release -r "$rid" --self-contained -p:DebugType=none "${extra[@]}" -o "${outputs[$rid]}"
  # The build for this machine is compiled to native code (see the game's project); the 20 MB of debugging
  # symbols an earlier publish with symbols left in the intermediate folder stay out of what players download.
  rm -f -- "${outputs[$rid]}"/*.dbg
  for file in ${natives[$rid]}; do
    [ -f "${outputs[$rid]}/$file" ] || fail "the $rid build lacks $file."
  done
done
mkdir -p -- "$mac_app/Contents/Resources"
cp -- "$work/tovarix.icns" "$mac_app/Contents/Resources/tovarix.icns"
sed "s/@VERSION@/$version/" "$root/packaging/macos/Info.plist" > "$mac_app/Contents/Info.plist"

dotnet publish "$services" -nologo -v quiet -c Release -r linux-x64 --self-contained -p:DebugType=none -o "$dist/services-linux-x64"
[ -x "$dist/services-linux-x64/Tovarix.Services" ] || fail "the services build lacks its program."

mkdir -p -- "$share/applications" "$share/metainfo" "$dist/screenshots"
install -m 644 -- "$root/packaging/linux/tovarix.desktop" "$share/applications/tovarix.desktop"
release_date="$(git -C "$root" log -1 --format=%cs 2>/dev/null || date -u +%F)"
# Software centres fetch screenshots from the web only; this is where the pictures below are to be served.
screenshots_url="${TOVARIX_SCREENSHOTS_URL:-https://tovarix.invalid/screenshots}"
case "$screenshots_url" in
  https://*) ;;
  *) fail "TOVARIX_SCREENSHOTS_URL must be an https:// address." ;;
esac
case "$screenshots_url" in
  *[\|\&\<\>\"\'\\]*) fail "TOVARIX_SCREENSHOTS_URL may not contain | & < > quotes or backslashes." ;;
esac
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$release_date/" -e "s|@SCREENSHOTS@|${screenshots_url%/}|" \
  "$root/packaging/linux/tovarix.metainfo.xml" > "$share/metainfo/tovarix.metainfo.xml"

# Screenshots of the published game itself, each with a fresh profile, well after the screen faded in, and
# without the house ads, whose consent question would cover the page on a first start.
shots="$work/shots"
mkdir -p -- "$shots"
# One private X server for them, which takes a free display itself and names it once it accepts connections:
# a number picked beforehand, as xvfb-run -a does, can be taken by another X server starting at that moment.
mkfifo -- "$work/display"
Xvfb -displayfd 3 -screen 0 1024x1024x24 -nolisten tcp 3>"$work/display" >"$work/xvfb.log" 2>&1 &
xvfb=$!
read -r display < "$work/display" || { cat "$work/xvfb.log" >&2; fail "Xvfb did not start."; }
for shot in main:0 activities:1 statistics:6; do
  name="${shot%%:*}"
  DISPLAY=":$display" "$dist/linux-x64/Tovarix" --seconds 3 --lang English \
    --page "${shot##*:}" --no-ads --data-dir "$shots/$name" --screenshot "$dist/screenshots/$name.png" \
    > "$shots/$name.out" 2>&1 || { cat "$shots/$name.out" >&2; fail "the game could not take the $name screenshot."; }
  # A fresh start logs neither errors nor exceptions; one here is likely what native compiling broke
  # (an action or a type's members trimmed away), which the tests, run on the JIT, would not see.
  if grep -E '^[0-9-]+ [0-9:.]+ (Error|Exception) ' "$shots/$name/tovarix.log" >&2; then
    fail "the published game logged the errors above while taking the $name screenshot."
  fi
done

"$root/packaging/debian.sh" "$dist" "$version"
echo "Done: $(cd "$dist" && ls -d -- */ *.deb | tr '\n' ' ')"
