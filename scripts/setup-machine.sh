#!/usr/bin/env bash
# Installs what this machine lacks to play or test the game (Debian packages through apt-get, as
# root or through sudo), and says in one line what to install when it cannot.
#
#   scripts/setup-machine.sh play   fonts (Latin, CJK and the display face of titles) and the GL/EGL
#                                   libraries of the window
#   scripts/setup-machine.sh test   the same, plus Xvfb, xauth and xdotool for the windowed tests
#                                   and PostgreSQL for the game server's storage tests
#
# Quiet when nothing is missing. Exit status 0 when everything is there (afterwards), 1 when
# something is still missing. Sourced by ./play, ./test and .ci/run; safe to run by hand.
set -uo pipefail

mode="${1:-test}"
case "$mode" in play|test) ;; *) echo "usage: $0 play|test" >&2; exit 2 ;; esac

# Debian packages by need. The font paths are the ones the game's font locator tries first.
cjk_fonts=(/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf /usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
  /usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc /usr/share/fonts/truetype/lxgw/LXGWWenKai-Regular.ttf
  /usr/share/fonts/truetype/wqy/wqy-microhei.ttc /usr/share/fonts/truetype/wqy/wqy-zenhei.ttc)
display_fonts=(/usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Bold.ttf /usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Regular.ttf
  /usr/share/fonts/truetype/lxgw/LXGWWenKai-Bold.ttf /usr/share/fonts/truetype/lxgw/LXGWWenKai-Regular.ttf)
latin_fonts=(/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf /usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf
  /usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf /usr/share/fonts/truetype/noto/NotoSans-Regular.ttf)

any_file() { local f; for f in "$@"; do [ -f "$f" ] && return 0; done; return 1; }
has_lib() { ldconfig -p 2>/dev/null | grep -q "$1" || any_file /usr/lib/*/"$1" /usr/lib/"$1" /lib/*/"$1"; }

has_cjk_font() {
  [ -n "${VELMARSH_FONT_CJK:-}${VELMARSH_CJK_FONT:-}" ] && return 0
  any_file "${cjk_fonts[@]}" && return 0
  command -v fc-list >/dev/null && fc-list :lang=zh-cn file 2>/dev/null | grep -q .
}
# Without the display face, titles and chapter cards are drawn in the text face.
has_display_font() { [ -n "${VELMARSH_FONT_DISPLAY:-}" ] || any_file "${display_fonts[@]}"; }
has_latin_font() { [ -n "${VELMARSH_FONT_LATIN:-}" ] || any_file "${latin_fonts[@]}"; }
has_gl() { has_lib libGL.so.1 && has_lib libEGL.so.1 && any_file /usr/lib/*/dri/swrast_dri.so /usr/lib/dri/swrast_dri.so; }

find_missing() {
  missing=()
  has_cjk_font || missing+=(fonts-droid-fallback)
  has_latin_font || missing+=(fonts-dejavu-core)
  has_display_font || missing+=(fonts-lxgw-wenkai)
  has_gl || missing+=(libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libegl-mesa0)
  if [ "$mode" = test ]; then
    command -v Xvfb >/dev/null && command -v xvfb-run >/dev/null || missing+=(xvfb)
    command -v xauth >/dev/null || missing+=(xauth)
    command -v xdotool >/dev/null || missing+=(xdotool)
    # The game server's storage tests start a throwaway PostgreSQL cluster of their own.
    any_file /usr/lib/postgresql/*/bin/initdb || missing+=(postgresql)
  fi
}
find_missing
[ ${#missing[@]} -eq 0 ] && exit 0

what="${missing[*]}"
if [ "$mode" = play ]; then consequence="Chinese text or the window may not work"; else consequence="the windowed and PostgreSQL tests are skipped"; fi

# Root installs directly; otherwise sudo, when it needs no password or can ask for one on a terminal.
runner=()
if [ "$(id -u)" != 0 ]; then
  if command -v sudo >/dev/null && { sudo -n true 2>/dev/null || [ -t 0 ]; }; then runner=(sudo); else runner=(none); fi
fi
if ! command -v apt-get >/dev/null || [ "${runner[*]}" = none ]; then
  echo "setup: missing $what; install them with: sudo apt-get install -y --no-install-recommends $what ($consequence until then)" >&2
  exit 1
fi

echo "setup: installing $what" >&2
export DEBIAN_FRONTEND=noninteractive
if ! { "${runner[@]}" apt-get update -qq && "${runner[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}"; } >/tmp/velmarsh-setup.$$.log 2>&1; then
  echo "setup: apt-get install $what failed (see below; $consequence)" >&2
  tail -n 5 /tmp/velmarsh-setup.$$.log >&2
  rm -f /tmp/velmarsh-setup.$$.log
  exit 1
fi
rm -f /tmp/velmarsh-setup.$$.log
find_missing
if [ ${#missing[@]} -gt 0 ]; then
  echo "setup: still missing after the install: ${missing[*]} ($consequence)" >&2
  exit 1
fi
exit 0
