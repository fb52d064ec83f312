#!/usr/bin/env bash
# Builds the Debian package of Ringwing: a self-contained linux-x64 build (no .NET needed on
# the player's machine) under /usr/lib/ringwing, the command /usr/bin/ringwing, the menu entry,
# the icon in the usual sizes and the man page.
#
#   packaging/linux/build-deb.sh [OUT_DIR]              publishes, then packs
#   packaging/linux/build-deb.sh OUT_DIR PUBLISH_DIR    packs a build published before
#
# Writes OUT_DIR/ringwing_VERSION_amd64.deb (OUT_DIR defaults to out/) and prints its path.
# Needs dotnet (unless a build is given), dpkg-deb and ImageMagick's convert for the icon sizes.
# RINGWING_MAINTAINER sets the package's Maintainer field.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
out=$(mkdir -p "${1:-$root/out}" && cd "${1:-$root/out}" && pwd)
publish=${2:-}

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/desktop/Desktop.csproj" | head -1)
[ -n "$version" ] || { echo "build-deb: no <Version> in desktop/Desktop.csproj" >&2; exit 1; }
command -v dpkg-deb >/dev/null || { echo "build-deb: dpkg-deb is missing (apt-get install dpkg)" >&2; exit 1; }
command -v convert >/dev/null || { echo "build-deb: ImageMagick's convert is missing (apt-get install imagemagick)" >&2; exit 1; }

if [ -z "$publish" ]; then
  publish="$out/linux-x64"
  rm -rf "$publish"
  dotnet publish "$root/desktop" -c Release -r linux-x64 --self-contained -o "$publish" -p:DebugType=none >&2
fi
[ -x "$publish/Ringwing" ] || { echo "build-deb: no Ringwing program in $publish" >&2; exit 1; }

stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
pkg="$stage/ringwing_${version}_amd64"
mkdir -p "$pkg/DEBIAN" "$pkg/usr/lib/ringwing" "$pkg/usr/bin" "$pkg/usr/share/applications" \
         "$pkg/usr/share/man/man6" "$pkg/usr/share/doc/ringwing"

cp -r "$publish"/. "$pkg/usr/lib/ringwing/"
rm -f "$pkg/usr/lib/ringwing/"*.pdb
# the program finds its assets next to its real path, so a link is enough
ln -s ../lib/ringwing/Ringwing "$pkg/usr/bin/ringwing"

sed -e 's/^Exec=.*/Exec=ringwing/' "$here/ringwing.desktop" > "$pkg/usr/share/applications/ringwing.desktop"
for size in 16 24 32 48 64 128 256; do
  dir="$pkg/usr/share/icons/hicolor/${size}x${size}/apps"
  mkdir -p "$dir"
  convert "$root/assets/Images/UI/app_icon.png" -resize "${size}x${size}" -strip "PNG32:$dir/ringwing.png"
done
gzip -9n -c "$here/ringwing.6" > "$pkg/usr/share/man/man6/ringwing.6.gz"
cat > "$pkg/usr/share/doc/ringwing/copyright" <<COPY
Ringwing $version
The fonts under /usr/lib/ringwing/assets/Fonts keep their own licences, shipped beside them.
COPY

# files and folders as a package has them: root's, readable by all
find "$pkg" -type d -exec chmod 755 {} +
find "$pkg/usr" -type f -exec chmod 644 {} +
chmod 755 "$pkg/usr/lib/ringwing/Ringwing"
find "$pkg/usr/lib/ringwing" -type f \( -name '*.so' -o -name '*.so.*' -o -name createdump \) -exec chmod 755 {} +

size=$(du -sk "$pkg/usr" | cut -f1)
# who answers for the package is the publisher's to say
maintainer=${RINGWING_MAINTAINER:-Ringwing developers <ringwing@example.org>}
cat > "$pkg/DEBIAN/control" <<CTRL
Package: ringwing
Version: $version
Section: games
Priority: optional
Architecture: amd64
Installed-Size: $size
Depends: libc6 (>= 2.27), libstdc++6, libgcc-s1, libgl1, libicu76 | libicu74 | libicu72 | libicu71 | libicu70 | libicu67 | libicu66 | libicu63
Recommends: libgl1-mesa-dri
Maintainer: $maintainer
Description: one-touch arcade game: orbit the rings, fly on
 Your ship flies up the screen on its own. Hold the mouse button, Space or a game
 pad's A button and it orbits the nearest glowing ring; let go and it flies off
 along the tangent. Collect stars to buy pilots, ships and engines. Plays with a
 mouse, a touch screen, only a keyboard or only a game pad.
CTRL

deb="$out/ringwing_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz -z6 --build "$pkg" "$deb" >&2
echo "$deb"
