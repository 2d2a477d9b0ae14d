#!/usr/bin/env bash
# Writes a manual page in roff from a program's --help, so the page and the program's own option table can
# never disagree: the synopsis line, then one entry per option line ("  --name VALUE   what it does"), then
# the paragraphs after the options. The page's other sections come from packaging/man/NAME.SECTION.in, whose
# @OPTIONS@ line is replaced by the options.
# Usage: packaging/manpage.sh NAME SECTION VERSION < help-text > NAME.SECTION
set -euo pipefail
[ $# -eq 3 ] || { echo "Usage: packaging/manpage.sh NAME SECTION VERSION < help-text" >&2; exit 2; }
name="$1" section="$2" version="$3"
template="$(cd "$(dirname "$0")" && pwd)/man/$name.$section.in"
[ -f "$template" ] || { echo "manpage.sh: no $template." >&2; exit 1; }

# Roff reads a leading dot or apostrophe as a request and a backslash as an escape; hyphens in options are
# written \- so they stay plain ASCII hyphens when copied from the page.
escape() {
  sed -e 's/\\/\\e/g' -e 's/-/\\-/g' -e "s/^\\([.']\\)/\\\\\\&\\1/"
}

options="$(awk '
  /^Usage:/ { next }
  /^  [^ ]/ {
    line = substr($0, 3)
    split_at = match(line, /  +/)
    opts = 1
    if (split_at == 0) { print "option\t" line "\t"; next }
    print "option\t" substr(line, 1, split_at - 1) "\t" substr(line, split_at + RLENGTH)
    next
  }
  /^$/ { if (opts) print "break"; next }
  { print "text\t" $0 }
' | while IFS=$'\t' read -r kind first second; do
  case "$kind" in
    option)
      printf '.TP\n.B %s\n%s\n' "$(printf '%s' "$first" | escape)" "$(printf '%s' "$second" | escape)" ;;
    break) printf '.PP\n' ;;
    text) printf '%s\n' "$first" | escape ;;
  esac
done)"
[ -n "$options" ] || { echo "manpage.sh: the help text lists no options." >&2; exit 1; }

date="$(git -C "$(dirname "$0")" log -1 --format=%cs 2>/dev/null || date -u +%F)"
printf '.TH %s %s %s "Tovarix Simulator %s"\n' "$(echo "$name" | tr '[:lower:]' '[:upper:]' | escape)" "$section" "$date" "$version"
while IFS= read -r line || [ -n "$line" ]; do
  if [ "$line" = "@OPTIONS@" ]; then printf '%s\n' "$options"; else printf '%s\n' "$line"; fi
done < "$template"
