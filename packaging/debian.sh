#!/usr/bin/env bash
# Builds the two Debian packages from what packaging/publish.sh put into DIST.
# tovarix_VERSION_amd64.deb, the game:
#   /opt/tovarix/             the self-contained linux-x64 build
#   /usr/bin/tovarix          a link to the program
#   /usr/share/...            the menu entry, the icons and the metainfo
# tovarix-services_VERSION_amd64.deb, the services server, run by systemd as its own system user:
#   /opt/tovarix-services/    the self-contained linux-x64 build
#   /usr/bin/tovarix-services a link to the program
#   /etc/tovarix-services.conf                          listening address and database, root's alone
#   /usr/lib/systemd/system/tovarix-services.service    the unit; the database lives in /var/lib/tovarix-services
# Usage: packaging/debian.sh DIST VERSION
set -euo pipefail
[ $# -eq 2 ] || { echo "Usage: packaging/debian.sh DIST VERSION" >&2; exit 2; }
dist="$(cd "$1" && pwd)"
version="$2"
case "$version" in
  *[!0-9A-Za-z.+~-]*|'') echo "debian.sh: \"$version\" is not a Debian version." >&2; exit 2 ;;
esac
maintainer="Tovarix Simulator developers <packages@tovarix.invalid>"

# Every file readable by all and writable by root alone, unless the package says otherwise afterwards.
plain_modes() {
  chmod -R u+rwX,go+rX,go-w -- "$1"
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

game_package() {
  local stage
  stage="$(mktemp -d)"
  mkdir -p -- "$stage/DEBIAN" "$stage/opt" "$stage/usr/bin" "$stage/usr/share"
  cp -a -- "$dist/linux-x64" "$stage/opt/tovarix"
  ln -s /opt/tovarix/Tovarix "$stage/usr/bin/tovarix"
  cp -a -- "$dist/share/." "$stage/usr/share/"
  plain_modes "$stage"
  # The window, the fonts and the text shaping load these at run time; none is bundled.
  cat > "$stage/DEBIAN/control" <<CONTROL
Package: tovarix
Version: $version
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $(installed_size "$stage")
Section: games
Priority: optional
Depends: libc6, libgcc-s1, libstdc++6, libicu72 | libicu74 | libicu76 | libicu77, libssl3 | libssl3t64, libfontconfig1, libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1, fonts-dejavu-core
Recommends: libnotify-bin
Description: satirical Soviet idle tapping game
 Tovarix Simulator: tap the big red button to borrow from the state, buy 59
 state activities that raise your theft per tap, the tax you collect every
 second and your influence, and mind corruption and inflation. The state keeps
 collecting tax while the game is closed. Texts in English, Russian, French,
 German, Spanish, Brazilian Portuguese and Italian.
CONTROL
  build_package "$stage" "$dist/tovarix_${version}_amd64.deb"
  rm -rf -- "$stage"
}

services_package() {
  local stage here
  here="$(cd "$(dirname "$0")" && pwd)/services"
  stage="$(mktemp -d)"
  mkdir -p -- "$stage/DEBIAN" "$stage/opt" "$stage/usr/bin" "$stage/etc" "$stage/usr/lib/systemd/system"
  cp -a -- "$dist/services-linux-x64" "$stage/opt/tovarix-services"
  ln -s /opt/tovarix-services/Tovarix.Services "$stage/usr/bin/tovarix-services"
  cp -- "$here/tovarix-services.service" "$stage/usr/lib/systemd/system/"
  cp -- "$here/tovarix-services.conf" "$stage/etc/"
  cp -- "$here/postinst" "$here/prerm" "$here/postrm" "$stage/DEBIAN/"
  plain_modes "$stage"
  # The connection string may hold a password; systemd reads the file as root, nobody else needs to.
  chmod 600 -- "$stage/etc/tovarix-services.conf"
  chmod 755 -- "$stage/DEBIAN/postinst" "$stage/DEBIAN/prerm" "$stage/DEBIAN/postrm"
  echo /etc/tovarix-services.conf > "$stage/DEBIAN/conffiles"
  cat > "$stage/DEBIAN/control" <<CONTROL
Package: tovarix-services
Version: $version
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $(installed_size "$stage")
Section: games
Priority: optional
Depends: libc6, libgcc-s1, libstdc++6, libicu72 | libicu74 | libicu76 | libicu77, libssl3 | libssl3t64, passwd, systemd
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
