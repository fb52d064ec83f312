#!/usr/bin/env bash
# Checks a Ringwing .deb as a player's machine would see it: installs it with dpkg into a clean
# folder standing in for the root of a system, looks for the menu entry, the icons and the man
# page, and starts the installed program for a few seconds under the X display given by DISPLAY.
#
#   packaging/linux/test-deb.sh PACKAGE.deb
set -euo pipefail
deb=${1:?usage: test-deb.sh PACKAGE.deb}
[ -f "$deb" ] || { echo "test-deb: no package $deb" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
fail() { echo "test-deb: FAIL: $*" >&2; exit 1; }

# a root of its own with an empty package database; the system's libraries stand in for the
# dependencies, which dpkg cannot see there
r="$work/root"
mkdir -p "$r/var/lib/dpkg/info" "$r/var/lib/dpkg/updates"
touch "$r/var/lib/dpkg/status" "$r/var/lib/dpkg/available"
dpkg --root="$r" --force-depends --force-not-root --force-script-chrootless --log=/dev/null -i "$deb" >"$work/dpkg.log" 2>&1 \
  || { cat "$work/dpkg.log" >&2; fail "dpkg could not install the package"; }
dpkg --root="$r" -s ringwing 2>/dev/null | grep -q '^Status: install ok installed' || fail "dpkg does not list ringwing as installed"

for f in usr/bin/ringwing usr/lib/ringwing/Ringwing usr/lib/ringwing/assets/Data/text_data.csv \
         usr/share/applications/ringwing.desktop usr/share/man/man6/ringwing.6.gz; do
  [ -e "$r/$f" ] || fail "missing /$f"
done
for size in 16 32 48 64 128 256; do
  icon="$r/usr/share/icons/hicolor/${size}x${size}/apps/ringwing.png"
  [ -f "$icon" ] || fail "missing the ${size}px icon"
  if command -v identify >/dev/null; then
    [ "$(identify -format '%wx%h' "$icon")" = "${size}x${size}" ] || fail "the ${size}px icon has the wrong size"
  fi
done
grep -q '^Exec=ringwing$' "$r/usr/share/applications/ringwing.desktop" || fail "the menu entry does not start ringwing"
grep -q '^Icon=ringwing$' "$r/usr/share/applications/ringwing.desktop" || fail "the menu entry names no ringwing icon"
if command -v desktop-file-validate >/dev/null; then desktop-file-validate "$r/usr/share/applications/ringwing.desktop" || fail "the menu entry is not valid"; fi
# every option the program knows is in the man page
man=$(gzip -dc "$r/usr/share/man/man6/ringwing.6.gz" | sed 's/\\-/-/g')
for opt in $("$r/usr/lib/ringwing/Ringwing" --help | grep -o -- '--[a-z-]*' | sort -u); do
  grep -q -- "$opt" <<<"$man" || fail "the man page lacks $opt"
done

if [ -z "${DISPLAY:-}" ]; then
  echo "test-deb: no DISPLAY: the package installs; not started" >&2
  exit 0
fi
data="$work/data"
shot="$work/shot.png"
set +e
ALSOFT_DRIVERS=${ALSOFT_DRIVERS:-null} timeout 60 "$r/usr/bin/ringwing" --data-dir "$data" --exit-after 3 --screenshot "$shot" >"$work/run.log" 2>&1
rc=$?
set -e
[ "$rc" = 0 ] || { cat "$work/run.log" >&2; fail "the installed program ended with $rc"; }
[ -s "$shot" ] || fail "the installed program drew no frame"
grep -q "started; data in" "$data/ringwing.log" || fail "the installed program did not start the game"
echo "test-deb: ok: $(basename "$deb") installs into a clean root and runs ($(du -h "$deb" | cut -f1))"
