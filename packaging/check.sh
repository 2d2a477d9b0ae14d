#!/usr/bin/env bash
# Builds everything with packaging/publish.sh, then checks what a user would get: each system's build
# holds its native libraries (publish.sh itself stops if not), the game's Debian package holds the program,
# the launcher, the menu entry and every icon size, the server's holds its program, its unit and a settings
# file only root can read, both extracted programs answer --version, and an install into a temporary prefix
# works and uninstalls without a trace. Then the distributions' own checks: lintian, desktop-file-validate,
# appstreamcli, systemd-analyze (verify, and the unit's exposure), the libc version the packages ask for
# against the symbols their binaries need, the Windows build under Wine, the archives and their sums.
# As root with CI set (or TOVARIX_CHECK_INSTALL=1) it also installs both packages on this machine, runs them,
# and purges them again, removing the service's kept user and folder when this check created them.
# Usage: packaging/check.sh [--no-publish]   (--no-publish checks the dist/ an earlier publish left)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
dist="$root/dist"
work="$(mktemp -d)"
trap 'rm -rf -- "$work"' EXIT

fail() {
  echo "check.sh: $1" >&2
  exit 1
}

[ "${1:-}" = --no-publish ] || "$root/packaging/publish.sh"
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
  usr/lib/tovarix/Tovarix usr/lib/tovarix/libraylib.so usr/lib/tovarix/libSkiaSharp.so usr/games/tovarix
  usr/lib/tovarix/THIRD-PARTY-NOTICES.txt usr/share/doc/tovarix/copyright usr/share/doc/tovarix/changelog.gz
  usr/share/man/man6/tovarix.6.gz usr/share/applications/tovarix.desktop usr/share/metainfo/invalid.tovarix.Simulator.metainfo.xml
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
answer="$("$work/extracted/usr/lib/tovarix/Tovarix" --version)"
[ "$answer" = "$expected" ] || fail "the packaged game answered \"$answer\" to --version, not \"$expected\"."

services_deb="$dist/tovarix-services_${version}_amd64.deb"
[ -f "$services_deb" ] || fail "$services_deb was not built."
dpkg-deb -c "$services_deb" | awk '{ print $1, $2, $6 }' | sed 's| \./| |' > "$work/services-contents"
for path in usr/lib/tovarix-services/Tovarix.Services usr/bin/tovarix-services usr/lib/systemd/system/tovarix-services.service \
    usr/share/doc/tovarix-services/copyright usr/share/man/man8/tovarix-services.8.gz; do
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
answer="$("$work/services/usr/lib/tovarix-services/Tovarix.Services" --version)"
[ "$answer" = "Tovarix Simulator services $version" ] || fail "the packaged server answered \"$answer\" to --version."

# The packaged server is compiled to native code, where what the tests (run on the JIT) cover could still
# break: a short round of requests on loopback, against a fresh database.
if command -v curl >/dev/null 2>&1; then
  mkdir -p -- "$work/server"
  (cd "$work/server" && exec "$work/services/usr/lib/tovarix-services/Tovarix.Services" --urls http://127.0.0.1:0 \
    --database "$work/server/services.db" > "$work/server/log" 2>&1) &
  server=$!
  trap '[ -z "${server:-}" ] || kill "$server" 2>/dev/null || true; rm -rf -- "$work"' EXIT
  port=""
  for _ in $(seq 300); do
    port="$(sed -n 's|.*Now listening on: http://127.0.0.1:\([0-9]*\).*|\1|p' "$work/server/log" | head -1)"
    [ -n "$port" ] && break
    kill -0 "$server" 2>/dev/null || { cat "$work/server/log" >&2; fail "the packaged server stopped at start."; }
    sleep 0.1
  done
  [ -n "$port" ] || fail "the packaged server did not start listening within 30 seconds."
  base="http://127.0.0.1:$port"
  signed_in="$(curl -fsS -X POST "$base/v1/players")" || fail "the packaged server refused a sign-in."
  token="$(printf '%s' "$signed_in" | sed -n 's/.*"token":"\([^"]*\)".*/\1/p')"
  [ -n "$token" ] || fail "the packaged server's sign-in gave no token: $signed_in"
  auth=(-H "Authorization: Bearer $token" -H "Content-Type: application/json")
  curl -fsS "${auth[@]}" -X PUT -d '{"name":"Check"}' "$base/v1/me/name" | grep -q '"name":"Check"' || fail "the packaged server did not rename the player."
  curl -fsS "${auth[@]}" -X PUT -d '{"data":"QmFsYW5jZT01","playedSeconds":10,"description":"check"}' "$base/v1/saves/Tovarix" > /dev/null \
    || fail "the packaged server did not store a saved game."
  curl -fsS "${auth[@]}" "$base/v1/saves/Tovarix" | grep -q '"data":"QmFsYW5jZT01"' || fail "the packaged server did not return the saved game."
  [ "$(curl -s -o /dev/null -w '%{http_code}' "$base/v1/me")" = 401 ] || fail "the packaged server answered without a token."
  curl -fsS "$base/promotion/list.json" | grep -q '"Text"' || fail "the packaged server did not serve the promotion list."
  curl -fsS "$base/v1/info" | grep -q '"serverId"' || fail "the packaged server did not say who it is."
  curl -fsS "${auth[@]}" -X POST "$base/v1/links" | grep -q '"code"' || fail "the packaged server gave no link code."
  curl -fsS "$base/healthz" > /dev/null && curl -fsS "$base/readyz" > /dev/null || fail "the packaged server did not say it is healthy and ready."
  kill "$server"; wait "$server" 2>/dev/null || true; server=""
  if grep -E '^(fail|crit): ' "$work/server/log" >&2; then fail "the packaged server logged the errors above."; fi
  echo "The packaged server answered on loopback."
else
  echo "check.sh: curl is not installed; the packaged server's requests are skipped." >&2
fi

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

# The distributions' own checks. Each tool is there in CI (.ci/run installs it); by hand a missing one is said.
have() {
  command -v "$1" >/dev/null 2>&1 || { echo "check.sh: $1 is not installed; its check is skipped." >&2; return 1; }
}

if have lintian; then
  # The tags the packages keep on purpose are overridden in them with their reasons (packaging/lintian/);
  # any other error or warning fails the check.
  lintian --tag-display-limit 0 \
    "$deb" "$services_deb" > "$work/lintian" 2>&1 || true
  cat "$work/lintian"
  ! grep -q '^E: ' "$work/lintian" || fail "lintian found errors in the packages (above)."
  ! grep -q '^W: ' "$work/lintian" || fail "lintian warned about the packages (above): fix it, or override it in packaging/lintian/ with its reason."
fi

if have appstreamcli; then
  appstreamcli validate --no-net "$dist/share/metainfo/"*.metainfo.xml > "$work/appstream" 2>&1 \
    || { cat "$work/appstream" >&2; fail "appstreamcli refused the metainfo."; }
  ! grep -qE '^(W|E): ' "$work/appstream" || { cat "$work/appstream" >&2; fail "appstreamcli warned about the metainfo."; }
fi

unit="$work/services/usr/lib/systemd/system/tovarix-services.service"
if have systemd-analyze; then
  # The unit names its program by the installed path: verify a copy that points into the extracted package.
  mkdir -p -- "$work/unit"
  sed "s|^ExecStart=/|ExecStart=$work/services/|" "$unit" > "$work/unit/tovarix-services.service"
  systemd-analyze verify --man=no "$work/unit/tovarix-services.service" 2> "$work/verify" \
    || { cat "$work/verify" >&2; fail "systemd-analyze verify refused the unit."; }
  exposure="$(systemd-analyze security --offline=yes "$work/unit/tovarix-services.service" 2>/dev/null | sed -n 's/.*Overall exposure level for [^:]*: \([0-9.]*\).*/\1/p')"
  [ -n "$exposure" ] || fail "systemd-analyze security gave no exposure level."
  awk -v e="$exposure" 'BEGIN { exit !(e <= 2.0) }' || fail "the unit's exposure is $exposure, above 2.0."
  echo "The services unit's exposure: $exposure"
fi

# The libc the packages ask for is at least the newest one any of their binaries needs a symbol of.
for package in "$deb:$work/extracted" "$services_deb:$work/services"; do
  files="${package#*:}"
  package="${package%%:*}"
  needed="$(find "$files" -type f -exec sh -c 'head -c 4 "$1" | grep -q ELF' _ {} \; -print0 2>/dev/null \
    | xargs -0 objdump -T 2>/dev/null | grep -o 'GLIBC_[0-9][0-9.]*' | sed 's/GLIBC_//' | sort -uV | tail -1)"
  asked="$(dpkg-deb -f "$package" Depends | tr ',' '\n' | sed -n 's/^ *libc6 (>= \([0-9.]*\)).*/\1/p')"
  [ -n "$asked" ] || fail "$(basename "$package") depends on libc6 without a version."
  dpkg --compare-versions "$asked" ge "$needed" || fail "$(basename "$package") asks for libc6 >= $asked, but its binaries need $needed."
done

# The archives: the portable one runs from where it is unpacked; the sums match.
tar -C "$work" -xzf "$dist/tovarix-$version-linux-x64.tar.gz"
answer="$("$work/tovarix-$version-linux-x64/tovarix" --version)"
[ "$answer" = "$expected" ] || fail "the portable archive's launcher answered \"$answer\"."
for file in "tovarix-$version-win-x64.zip" "tovarix-$version-macos-arm64.zip"; do
  [ -f "$dist/$file" ] || fail "$file was not built."
done
unzip -l "$dist/tovarix-$version-macos-arm64.zip" > "$work/mac-zip"
grep -q "Tovarix Simulator.app/Contents/Info.plist" "$work/mac-zip" || fail "the macOS zip lacks the bundle."
(cd "$dist" && sha256sum --quiet -c SHA256SUMS) || fail "SHA256SUMS does not match dist/."
grep -q "<key>LSMinimumSystemVersion</key>" "$mac_app/Info.plist" || fail "the macOS bundle names no minimum system."

# The Windows build under Wine: the version, then five seconds of the window and a screenshot.
if have wine && have xvfb-run; then
  # A prefix of its own, without the web engine Wine would offer to install (mscoree must stay: Wine loads
  # .NET assemblies through it), and without Wine's crash debugger: on a crash it waits for a person for
  # ever, and the prefix's server with it. Every Wine command is bounded; on time-out the prefix's server
  # and what it runs are killed, so a stuck program fails the check instead of holding CI.
  export WINEPREFIX="$work/wine" WINEDEBUG=-all WINEDLLOVERRIDES="mshtml=;winedbg.exe=d"
  wine_limit="${TOVARIX_WINE_TIMEOUT:-180}"
  wine_kill() {
    timeout 30 wineserver -k 2>/dev/null || true
  }
  wine_wait() {
    timeout "$wine_limit" wineserver -w || { wine_kill; fail "the Wine server did not end within ${wine_limit}s."; }
  }
  # A crash under Wine shows in what Wine prints, in the exit status, or in both; either fails the check.
  wine_ended_badly() { # status, output
    [ "$1" != 0 ] || grep -qiE 'Unhandled (page fault|exception)|starting debugger' "$2"
  }
  wine_crash() { # what, status, output
    tail -20 "$3" >&2
    fail "the Windows build crashed under Wine ($1, status $2)."
  }
  trap 'wine_kill; [ -z "${server:-}" ] || kill "$server" 2>/dev/null || true; rm -rf -- "$work"' EXIT
  status=0
  timeout "$wine_limit" wine "$dist/win-x64/Tovarix.exe" --version > "$work/wine-version.out" 2> "$work/wine-version.err" || status=$?
  answer="$(tr -d '\r' < "$work/wine-version.out")"
  if [ "$status" = 124 ]; then wine_kill; fail "the Windows build under Wine did not answer --version within ${wine_limit}s."; fi
  [ "$answer" = "$expected" ] || { cat "$work/wine-version.err" >&2; fail "the Windows build under Wine answered \"$answer\" to --version."; }
  if wine_ended_badly "$status" "$work/wine-version.err"; then wine_crash "--version" "$status" "$work/wine-version.err"; fi
  # The Wine server outlives its program by a moment; the window's run must start one that knows the display.
  wine_wait
  mkdir -p -- "$work/windata"
  status=0
  timeout "$wine_limit" xvfb-run -a -s "-screen 0 1024x1024x24" wine "$dist/win-x64/Tovarix.exe" --data-dir "Z:$work/windata" \
    --size 540x960 --seconds 5 --no-ads --screenshot "Z:$work/windows.png" > "$work/wine.out" 2>&1 || status=$?
  [ "$status" != 124 ] || { wine_kill; tail -20 "$work/wine.out" >&2; fail "the Windows build under Wine did not end within ${wine_limit}s."; }
  wine_wait
  [ -s "$work/windows.png" ] || { tail -20 "$work/wine.out" >&2; fail "the Windows build under Wine wrote no screenshot."; }
  if grep -E '^[0-9-]+ [0-9:.]+ (Error|Exception) ' "$work/windata/tovarix.log" >&2; then
    fail "the Windows build logged the errors above under Wine."
  fi
  if wine_ended_badly "$status" "$work/wine.out"; then wine_crash "the window's run" "$status" "$work/wine.out"; fi
  echo "The Windows build ran under Wine."
fi

if [ "$(id -u)" = 0 ] && { [ "${CI:-}" = true ] || [ "${TOVARIX_CHECK_INSTALL:-}" = 1 ]; }; then
  had_user=no
  getent passwd tovarix-services >/dev/null && had_user=yes
  had_state=no
  [ -e /var/lib/tovarix-services ] && had_state=yes
  for attempt in 1 2 3 4 5; do
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "$deb" "$services_deb" > "$work/apt" 2>&1 && break
    [ "$attempt" = 5 ] && { cat "$work/apt" >&2; fail "the packages did not install."; }
    sleep 10 # another apt-get holds the lock
  done
  [ "$(/usr/games/tovarix --version)" = "$expected" ] || fail "the installed game did not answer its version."
  [ "$(/usr/bin/tovarix-services --version)" = "Tovarix Simulator services $version" ] || fail "the installed server did not answer its version."
  [ "$(stat -c %a /var/lib/tovarix-services)" = 700 ] || fail "the service's state folder is not its user's alone."
  dpkg --purge tovarix > /dev/null
  dpkg --purge tovarix-services > "$work/purge" 2>&1 || { cat "$work/purge" >&2; fail "the server's package did not purge."; }
  grep -q "kept the players' data in /var/lib/tovarix-services" "$work/purge" || fail "purging did not say what it kept."
  [ ! -e /usr/lib/tovarix ] && [ ! -e /usr/lib/tovarix-services ] && [ ! -e /etc/tovarix-services.conf ] || fail "the purge left files behind."
  [ "$had_state" = yes ] || rm -r /var/lib/tovarix-services
  [ "$had_user" = yes ] || userdel tovarix-services
  echo "Both packages installed, ran and purged."
fi

echo "Packages checked: $(cd "$dist" && ls -- *.deb *.tar.gz *.zip | tr '\n' ' ')"
