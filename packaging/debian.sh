#!/usr/bin/env bash
# Builds the two Debian packages from what packaging/publish.sh put into DIST.
# tovarix_VERSION_amd64.deb, the game:
#   /usr/lib/tovarix/         the self-contained linux-x64 build, with its THIRD-PARTY-NOTICES.txt
#   /usr/games/tovarix        a link to the program
#   /usr/share/...            the menu entry, the icons, the metainfo, the manual page tovarix(6), and
#                             doc/tovarix/ with the copyright file and the changelog
# tovarix-services_VERSION_amd64.deb, the services server, run by systemd as its own system user:
#   /usr/lib/tovarix-services/ the self-contained linux-x64 build, with its THIRD-PARTY-NOTICES.txt
#   /usr/bin/tovarix-services a link to the program
#   /etc/tovarix-services.conf                          listening address and database, root's alone
#   /usr/lib/systemd/system/tovarix-services.service    the unit; the database lives in /var/lib/tovarix-services
#   /usr/share/...            the manual page tovarix-services(8), the copyright file and the changelog
# The libraries the packages depend on are read from the shipped binaries by dpkg-shlibdeps; only those the
# programs open at run time by name (no binary names them) are listed by hand.
# Usage: packaging/debian.sh DIST VERSION
set -euo pipefail
[ $# -eq 2 ] || { echo "Usage: packaging/debian.sh DIST VERSION" >&2; exit 2; }
dist="$(cd "$1" && pwd)"
version="$2"
here="$(cd "$(dirname "$0")" && pwd)"
case "$version" in
  *[!0-9A-Za-z.+~-]*|'') echo "debian.sh: \"$version\" is not a Debian version." >&2; exit 2 ;;
esac
maintainer="Tovarix Simulator developers <packages@tovarix.invalid>"

fail() {
  echo "debian.sh: $1" >&2
  exit 1
}

changelog_version="$(sed -n '1s/^[a-z0-9.+-]* (\([^)]*\)).*/\1/p' "$here/debian/changelog")"
[ "$changelog_version" = "$version" ] || fail "packaging/debian/changelog begins with $changelog_version, not $version: add an entry."

# Files readable by all and writable by root alone; only programs are executable (shared libraries and
# assemblies are read, not run). The package may tighten single files afterwards.
plain_modes() {
  local stage="$1"; shift
  find "$stage" -type d -exec chmod 0755 {} +
  find "$stage" -type f -exec chmod 0644 {} +
  local program
  for program in "$@"; do chmod 0755 -- "$stage/$program"; done
}

# Shared libraries lose their symbol tables, which only a debugger reads.
strip_libraries() {
  find "$1" -type f -name '*.so' -print0 | xargs -0 -r strip --strip-unneeded --remove-section=.comment --remove-section=.note
}

# The Depends of every ELF file under $1, read from the symbols and libraries they need. Libraries the
# package carries itself are found there.
shlib_depends() {
  local stage="$1" tmp files=()  # $2: the package, whose build is in /usr/lib/$2
  tmp="$(mktemp -d)"
  mkdir -p -- "$tmp/debian"
  printf 'Source: tovarix\n\nPackage: tovarix\nArchitecture: amd64\n' > "$tmp/debian/control"
  while IFS= read -r -d '' file; do
    if head -c 4 -- "$file" | grep -q $'^\x7fELF'; then files+=("$file"); fi
  done < <(find "$stage/usr/lib/$2" -type f -print0)
  [ ${#files[@]} -gt 0 ] || fail "no binaries in $stage/usr/lib/$2."
  local private
  private="$(dirname -- "${files[0]}")"
  (cd "$tmp" && dpkg-shlibdeps -O --warnings=0 -l"$private" "${files[@]}") > "$tmp/out" 2> "$tmp/err" \
    || { cat "$tmp/err" >&2; rm -rf -- "$tmp"; fail "dpkg-shlibdeps could not read the binaries' dependencies."; }
  sed -n 's/^shlibs:Depends=//p' "$tmp/out"
  rm -rf -- "$tmp"
}

# The lintian tags the package keeps on purpose, each with its reason (packaging/lintian/PACKAGE), where
# lintian looks for them.
overrides() {
  local stage="$1" package="$2"
  mkdir -p -- "$stage/usr/share/lintian/overrides"
  cp -- "$here/lintian/$package" "$stage/usr/share/lintian/overrides/$package"
  chmod 0644 -- "$stage/usr/share/lintian/overrides/$package"
}

# The sums dpkg checks, then the package itself; files belong to root inside it.
build_package() {
  local stage="$1" out="$2"
  (cd -- "$stage" && find . -path ./DEBIAN -prune -o -type f -printf '%P\0' | sort -z | xargs -0 md5sum) > "$stage/DEBIAN/md5sums"
  chmod 644 -- "$stage/DEBIAN/md5sums"
  dpkg-deb --root-owner-group -Zxz --build "$stage" "$out" >/dev/null
  echo "Built $out"
}

installed_size() {
  du -sk --exclude=DEBIAN -- "$1" | cut -f1
}

# The copyright file, the changelog and the manual page of package $2, from what publish.sh wrote.
docs() {
  local stage="$1" package="$2" page="$3"
  local section="${page##*.}"
  mkdir -p -- "$stage/usr/share/doc/$package" "$stage/usr/share/man/man$section"
  cp -- "$dist/share/doc/$package/copyright" "$stage/usr/share/doc/$package/copyright"
  gzip -9n < "$here/debian/changelog" > "$stage/usr/share/doc/$package/changelog.gz"
  gzip -9n < "$dist/share/man/man$section/$page" > "$stage/usr/share/man/man$section/$page.gz"
}

game_package() {
  local stage depends
  stage="$(mktemp -d)"
  mkdir -p -- "$stage/DEBIAN" "$stage/usr/lib" "$stage/usr/games" "$stage/usr/share"
  cp -a -- "$dist/linux-x64" "$stage/usr/lib/tovarix"
  ln -s ../lib/tovarix/Tovarix "$stage/usr/games/tovarix"
  cp -a -- "$dist/share/applications" "$dist/share/icons" "$dist/share/metainfo" "$stage/usr/share/"
  docs "$stage" tovarix tovarix.6
  strip_libraries "$stage/usr/lib/tovarix"
  plain_modes "$stage" usr/lib/tovarix/Tovarix
  overrides "$stage" tovarix
  depends="$(shlib_depends "$stage" tovarix)"
  # Opened by name at run time, so no binary lists them: the window system and OpenGL (raylib), the fonts
  # (SkiaSharp links fontconfig itself), the text's rules (ICU) and TLS (the runtime).
  cat > "$stage/DEBIAN/control" <<CONTROL
Package: tovarix
Version: $version
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $(installed_size "$stage")
Section: games
Priority: optional
Depends: $depends, libicu72 | libicu74 | libicu76 | libicu77, libssl3 | libssl3t64, libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1, fonts-dejavu-core
Recommends: libnotify-bin, fonts-noto-cjk
Description: satirical Soviet idle clicking game
 Tovarix Simulator: click the big red button to borrow from the state, buy 59
 state activities that raise your theft per click, the tax you collect every
 second and your influence, and mind corruption and inflation. The state keeps
 collecting tax while the game is closed. Texts in English, Russian, French,
 German, Spanish, Brazilian Portuguese, Polish, Italian, Turkish, Simplified
 Chinese and Japanese.
CONTROL
  build_package "$stage" "$dist/tovarix_${version}_amd64.deb"
  rm -rf -- "$stage"
}

services_package() {
  local stage depends
  stage="$(mktemp -d)"
  mkdir -p -- "$stage/DEBIAN" "$stage/usr/lib" "$stage/usr/bin" "$stage/etc" "$stage/usr/lib/systemd/system"
  cp -a -- "$dist/services-linux-x64" "$stage/usr/lib/tovarix-services"
  ln -s ../lib/tovarix-services/Tovarix.Services "$stage/usr/bin/tovarix-services"
  cp -- "$here/services/tovarix-services.service" "$stage/usr/lib/systemd/system/"
  cp -- "$here/services/tovarix-services.conf" "$stage/etc/"
  cp -- "$here/services/postinst" "$here/services/prerm" "$here/services/postrm" "$stage/DEBIAN/"
  docs "$stage" tovarix-services tovarix-services.8
  # The runtime's LTTng tracing provider needs liblttng-ust, which only tracing setups install, and the
  # runtime goes on without it: shipping it would make every server depend on the tracer.
  rm -f -- "$stage/usr/lib/tovarix-services/libcoreclrtraceptprovider.so"
  strip_libraries "$stage/usr/lib/tovarix-services"
  local programs=(usr/lib/tovarix-services/Tovarix.Services)
  [ -f "$stage/usr/lib/tovarix-services/createdump" ] && programs+=(usr/lib/tovarix-services/createdump)
  plain_modes "$stage" "${programs[@]}"
  overrides "$stage" tovarix-services
  depends="$(shlib_depends "$stage" tovarix-services)"
  # The connection string may hold a password; systemd reads the file as root, nobody else needs to.
  chmod 600 -- "$stage/etc/tovarix-services.conf"
  chmod 755 -- "$stage/DEBIAN/postinst" "$stage/DEBIAN/prerm" "$stage/DEBIAN/postrm"
  echo /etc/tovarix-services.conf > "$stage/DEBIAN/conffiles"
  # ICU and OpenSSL are opened by name at run time; useradd comes from passwd, the service helpers from
  # init-system-helpers.
  cat > "$stage/DEBIAN/control" <<CONTROL
Package: tovarix-services
Source: tovarix
Version: $version
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $(installed_size "$stage")
Section: net
Priority: optional
Depends: $depends, libicu72 | libicu74 | libicu76 | libicu77, libssl3 | libssl3t64, passwd, init-system-helpers (>= 1.52), systemd
Suggests: postgresql
Description: game services server for Tovarix Simulator
 Anonymous players, saved games shared between computers, leaderboards and
 achievements for Tovarix Simulator, over HTTP, stored in SQLite or
 PostgreSQL. Runs as the system service tovarix-services under its own user;
 the address and the database are set in /etc/tovarix-services.conf.
CONTROL
  build_package "$stage" "$dist/tovarix-services_${version}_amd64.deb"
  rm -rf -- "$stage"
}

game_package
services_package
