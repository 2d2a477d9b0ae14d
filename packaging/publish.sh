#!/usr/bin/env bash
# Builds everything a player or an operator installs, into dist/:
#   dist/linux-x64, dist/win-x64                    the game, self-contained (no .NET needed to run it),
#                                                   each with the THIRD-PARTY-NOTICES.txt of what it carries
#   dist/osx-arm64/Tovarix Simulator.app            the same for macOS, as an application bundle
#   dist/share                                      menu entry, icons, AppStream metainfo, manual pages and
#                                                   the packages' copyright files, laid out as under /usr/share
#   dist/screenshots                                the pictures the metainfo names, to be put where
#                                                   TOVARIX_SCREENSHOTS_URL says they are served from
#   dist/services-linux-x64                         the services server, self-contained
#   dist/tovarix_<version>_amd64.deb                the game's Debian package, and
#   dist/tovarix-services_<version>_amd64.deb       the server's (see packaging/debian.sh)
#   dist/tovarix-<version>-linux-x64.tar.gz         the game for any Linux, with a launcher and install.sh
#   dist/tovarix-<version>-win-x64.zip              the Windows folder, zipped
#   dist/tovarix-<version>-macos-arm64.zip          the application bundle, zipped
#   dist/SHA256SUMS                                 the sums of the files above
# Needs the .NET SDK, Xvfb for the screenshots, zip. Usage: packaging/publish.sh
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
command -v zip >/dev/null 2>&1 || fail "zip is needed for the Windows and macOS archives (Debian: apt-get install zip)."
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

# The notices of each build come from the packages its own restore resolved, which the next build's restore
# replaces: the tool runs right after each publish.
dotnet build "$root/packaging/Tovarix.PackageTool/Tovarix.PackageTool.csproj" -nologo -v quiet -c Release -o "$work/tool" >/dev/null
tool() {
  dotnet "$work/tool/Tovarix.PackageTool.dll" "$@"
}
game_assets="$root/src/Tovarix.Desktop/obj/project.assets.json"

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
  if [ "$rid" = win-x64 ]; then
    sed "s/@VERSION@/$version/" "$root/packaging/windows/Tovarix.manifest" > "$work/Tovarix.manifest"
    extra+=("-p:ApplicationIcon=$work/tovarix.ico" "-p:ApplicationManifest=$work/Tovarix.manifest")
  fi
  dotnet publish "$game" -nologo -v quiet -c Release -r "$rid" --self-contained -p:DebugType=none "${extra[@]}" -o "${outputs[$rid]}"
  # The build for this machine is compiled to native code (see the game's project); the 20 MB of debugging
  # symbols an earlier publish with symbols left in the intermediate folder stay out of what players download.
  rm -f -- "${outputs[$rid]}"/*.dbg
  for file in ${natives[$rid]}; do
    [ -f "${outputs[$rid]}/$file" ] || fail "the $rid build lacks $file."
  done
  copyright=()
  if [ "$rid" = linux-x64 ]; then
    mkdir -p -- "$share/doc/tovarix"
    copyright=("$share/doc/tovarix/copyright" /usr/lib/tovarix "$root/LICENSE")
  fi
  tool notices "$game_assets" "$rid" "${outputs[$rid]}" "${outputs[$rid]}/THIRD-PARTY-NOTICES.txt" "${copyright[@]}"
done
mkdir -p -- "$mac_app/Contents/Resources"
cp -- "$work/tovarix.icns" "$mac_app/Contents/Resources/tovarix.icns"
# The bundle asks for the newest macOS any of its native libraries was built for; it would not start on older.
macos_minimum="$(tool macos-minimum "$mac_app/Contents/MacOS/Tovarix" "$mac_app"/Contents/MacOS/*.dylib)"
sed -e "s/@VERSION@/$version/" -e "s/@MINIMUM@/$macos_minimum/" -e "s/@YEAR@/$(date -u +%Y)/" \
  "$root/packaging/macos/Info.plist" > "$mac_app/Contents/Info.plist"

dotnet publish "$services" -nologo -v quiet -c Release -r linux-x64 --self-contained -p:DebugType=none -o "$dist/services-linux-x64"
[ -x "$dist/services-linux-x64/Tovarix.Services" ] || fail "the services build lacks its program."
mkdir -p -- "$share/doc/tovarix-services"
tool notices "$root/src/Tovarix.Services/obj/project.assets.json" linux-x64 "$dist/services-linux-x64" \
  "$dist/services-linux-x64/THIRD-PARTY-NOTICES.txt" "$share/doc/tovarix-services/copyright" /usr/lib/tovarix-services "$root/LICENSE"

# The manual pages, from each program's own --help, so they list exactly the options it takes.
mkdir -p -- "$share/man/man6" "$share/man/man8"
"$dist/linux-x64/Tovarix" --help | "$root/packaging/manpage.sh" tovarix 6 "$version" > "$share/man/man6/tovarix.6"
"$dist/services-linux-x64/Tovarix.Services" --help | "$root/packaging/manpage.sh" tovarix-services 8 "$version" > "$share/man/man8/tovarix-services.8"

appstream_id=invalid.tovarix.Simulator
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
  "$root/packaging/linux/$appstream_id.metainfo.xml" > "$share/metainfo/$appstream_id.metainfo.xml"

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

"$root/packaging/archives.sh" "$dist" "$version"
echo "Done: $(cd "$dist" && ls -d -- */ *.deb *.tar.gz *.zip SHA256SUMS | tr '\n' ' ')"
