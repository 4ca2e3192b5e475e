#!/usr/bin/env bash
# Size of the content the game ships (everything under content/, copied beside the executable),
# in bytes by kind, with the file count of each; then the total. `bench/content-size.sh [dir]`
# measures another folder (a built game's content/, for instance).
set -euo pipefail
cd "$(dirname "$0")/.."
dir="${1:-content}"
[ -d "$dir" ] || { echo "no content folder at $dir" >&2; exit 2; }

# kind of a content-relative path: by folder first (a picture's slice or glyph data counts with the
# pictures; a JSON file elsewhere is a table, a template or a scene), then by extension
kind() {
  case "$1" in
    Art/*) echo pictures ;;
    Audio/*) echo audio ;;
    Fonts/*) echo fonts ;;
    Jsons/*) echo tables ;;
    Templates/*) echo templates ;;
    Scenes/*) echo scenes ;;
    Scripts/*) echo scripts ;;
    Skeletons/*) echo skeletons ;;
    *.png|*.jpg|*.jpeg) echo pictures ;;
    *.ogg|*.wav) echo audio ;;
    *.ttf|*.otf) echo fonts ;;
    *) echo other ;;
  esac
}

(cd "$dir" && find . -type f -printf '%s %P\n') | while read -r size path; do
  printf '%s %s\n' "$(kind "$path")" "$size"
done | awk '
  { bytes[$1] += $2; files[$1]++; total += $2; count++ }
  END {
    printf "%-10s %12s %7s %7s\n", "kind", "bytes", "MiB", "files"
    n = 0; for (k in bytes) order[n++] = k
    for (i = 0; i < n; i++) for (j = i + 1; j < n; j++) if (bytes[order[j]] > bytes[order[i]]) { t = order[i]; order[i] = order[j]; order[j] = t }
    for (i = 0; i < n; i++) { k = order[i]; printf "%-10s %12d %7.2f %7d\n", k, bytes[k], bytes[k] / 1048576, files[k] }
    printf "%-10s %12d %7.2f %7d\n", "total", total, total / 1048576, count
  }'
