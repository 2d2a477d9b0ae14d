#!/usr/bin/env bash
# Builds the Debian package of the game from what packaging/publish.sh put into DIST:
#   /opt/tovarix/             the self-contained linux-x64 build
#   /usr/bin/tovarix          a link to the program
#   /usr/share/...            the menu entry, the icons and the metainfo
# Usage: packaging/debian.sh DIST VERSION   (writes DIST/tovarix_VERSION_amd64.deb)
set -euo pipefail
[ $# -eq 2 ] || { echo "Usage: packaging/debian.sh DIST VERSION" >&2; exit 2; }
dist="$(cd "$1" && pwd)"
version="$2"
case "$version" in
  *[!0-9A-Za-z.+~-]*|'') echo "debian.sh: \"$version\" is not a Debian version." >&2; exit 2 ;;
esac
maintainer="Tovarix Simulator developers <packages@tovarix.invalid>"

# Sizes, sums and modes that dpkg expects, then the package itself; files belong to root inside it.
build_package() {
  local stage="$1" out="$2"
  chmod -R u+rwX,go+rX,go-w -- "$stage"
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
 collecting tax while the game is closed. Texts in English, Russian and French.
CONTROL
  build_package "$stage" "$dist/tovarix_${version}_amd64.deb"
  rm -rf -- "$stage"
}

game_package
