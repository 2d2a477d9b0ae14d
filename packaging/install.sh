#!/usr/bin/env bash
# Installs the published game for one user: the program under PREFIX/lib/tovarix, the launcher
# PREFIX/bin/tovarix, and the menu entry, the icons and the AppStream metainfo under PREFIX/share. Every
# file, link and folder it creates is listed in PREFIX/share/tovarix/install-manifest, and --uninstall
# removes exactly those. It never replaces a file it did not install, and never touches the game's data
# folder (saves, log).
#
# Usage: packaging/install.sh [--prefix DIR] [--dist DIR] [--uninstall]
#   --prefix DIR   where to install (default: ~/.local)
#   --dist DIR     the output of packaging/publish.sh (default: dist/ beside this folder)
#   --uninstall    remove what an earlier install into the same prefix put there
set -euo pipefail

usage() {
  sed -n 's/^#   /  /p; s/^# \(Usage: .*\)/\1/p' "$0"
}

fail() {
  echo "install.sh: $1" >&2
  exit 1
}

# A command line that cannot be run: one line on what is wrong, then the usage.
refuse() {
  echo "install.sh: $1" >&2
  usage >&2
  exit 2
}

prefix="${HOME:?HOME is not set}/.local"
dist="$(cd "$(dirname "$0")/.." && pwd)/dist"
action=install
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix|--dist)
      [ $# -ge 2 ] && [ -n "$2" ] || refuse "$1 needs a folder."
      if [ "$1" = --prefix ]; then prefix="$2"; else dist="$2"; fi
      shift 2 ;;
    --uninstall) action=uninstall; shift ;;
    -h|--help) usage; exit 0 ;;
    *) refuse "unknown option $1." ;;
  esac
done

# The prefix ends up in the menu entry's Exec line, where these characters would need escaping of their
# own; refusing them is simpler than escaping them right.
case "$prefix" in
  *[\"\`\$\\%]*|*$'\n'*) refuse "the prefix may not contain any of \" \` \$ \\ % or a line break." ;;
esac
if [ "$action" = install ]; then mkdir -p -- "$prefix"; fi
[ -d "$prefix" ] || fail "$prefix is not a folder."
prefix="$(cd -- "$prefix" && pwd)"
manifest_rel="share/tovarix/install-manifest"
manifest="$prefix/$manifest_rel"

# Removes what the manifest lists: files and links first, then the folders, deepest first, when empty.
# The whole manifest is checked before anything is removed.
uninstall() {
  [ -f "$manifest" ] || fail "nothing to uninstall: $manifest does not exist."
  local kind path files=() folders=()
  while IFS=' ' read -r kind path; do
    [ -n "$kind" ] || continue
    case "$path" in
      ''|/*|..|../*|*/..|*/../*) fail "the manifest lists an unsafe path: '$path'; nothing was removed." ;;
    esac
    case "$kind" in
      f|l) files+=("$path") ;;
      d) folders+=("$path") ;;
      *) fail "the manifest has an unknown entry kind '$kind'; nothing was removed." ;;
    esac
  done < "$manifest"
  for path in "${files[@]}"; do rm -f -- "$prefix/$path"; done
  rm -f -- "$manifest"
  local i
  for ((i = ${#folders[@]} - 1; i >= 0; i--)); do
    rmdir -- "$prefix/${folders[i]}" 2>/dev/null || true
  done
}

if [ "$action" = uninstall ]; then
  uninstall
  echo "Removed Tovarix Simulator from $prefix."
  exit 0
fi

app="$dist/linux-x64"
share="$dist/share"
[ -x "$app/Tovarix" ] || fail "no published game in $app; run packaging/publish.sh first."
[ -f "$share/applications/tovarix.desktop" ] || fail "no menu entry in $share; run packaging/publish.sh first."

# A second install replaces the first one whole, so files the new version no longer has do not linger.
[ -f "$manifest" ] && uninstall

# Whatever is still in the way belongs to someone else.
for path in lib/tovarix bin/tovarix share/applications/tovarix.desktop share/metainfo/invalid.tovarix.Simulator.metainfo.xml \
    "$manifest_rel" share/icons/hicolor/*/apps/tovarix.png; do
  if [ -e "$prefix/$path" ] || [ -L "$prefix/$path" ]; then
    fail "$prefix/$path is there already and was not installed by this script; move it away or pick another prefix."
  fi
done

# Each entry is written down as soon as it exists, so even a failed install can be uninstalled.
pending=()
record() {
  if [ -f "$manifest" ]; then printf '%s\n' "$1" >> "$manifest"; else pending+=("$1"); fi
}

# Creates every missing folder on the way to $1 (relative to the prefix), recording each one it made.
make_folder() {
  local rel="" part parts
  IFS=/ read -ra parts <<< "$1"
  for part in "${parts[@]}"; do
    rel="${rel:+$rel/}$part"
    if [ ! -d "$prefix/$rel" ]; then
      mkdir -- "$prefix/$rel"
      record "d $rel"
    fi
  done
}

# Copies the file $1 to $2 (relative to the prefix) with the mode $3.
put_file() {
  make_folder "$(dirname -- "$2")"
  record "f $2"
  install -m "$3" -- "$1" "$prefix/$2"
}

# Writes the menu entry with its Exec line pointing at this prefix's launcher, which need not be on the PATH.
put_entry() {
  local source="$1" rel="$2" line
  make_folder "$(dirname -- "$rel")"
  record "f $rel"
  while IFS= read -r line || [ -n "$line" ]; do
    case "$line" in
      Exec=*) line="Exec=\"$prefix/bin/tovarix\"" ;;
    esac
    printf '%s\n' "$line"
  done < "$source" > "$prefix/$rel"
  chmod 644 -- "$prefix/$rel"
}

make_folder "share/tovarix"
: > "$manifest"
for entry in "${pending[@]}"; do printf '%s\n' "$entry" >> "$manifest"; done

while IFS= read -r file; do
  mode=644
  [ -x "$app/$file" ] && mode=755
  put_file "$app/$file" "lib/tovarix/$file" "$mode"
done < <(cd -- "$app" && find . -type f -printf '%P\n' | sort)

make_folder bin
record "l bin/tovarix"
ln -sfn -- "$prefix/lib/tovarix/Tovarix" "$prefix/bin/tovarix"

put_entry "$share/applications/tovarix.desktop" "share/applications/tovarix.desktop"
put_file "$share/metainfo/invalid.tovarix.Simulator.metainfo.xml" "share/metainfo/invalid.tovarix.Simulator.metainfo.xml" 644
for icon in "$share"/icons/hicolor/*/apps/tovarix.png; do
  size="$(basename -- "$(dirname -- "$(dirname -- "$icon")")")"
  put_file "$icon" "share/icons/hicolor/$size/apps/tovarix.png" 644
done

echo "Installed Tovarix Simulator into $prefix: run $prefix/bin/tovarix or pick it from the menu."
