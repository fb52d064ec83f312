#!/usr/bin/env bash
# Installs a self-contained Linux build for the current user: the program under
# ~/.local/share/ringwing-app, a launcher in ~/.local/bin, the menu entry and the icon.
#   dotnet publish desktop -c Release -r linux-x64 --self-contained -o out/linux-x64
#   packaging/linux/install.sh out/linux-x64
set -euo pipefail
src=${1:?usage: install.sh PUBLISH_FOLDER}
here=$(cd "$(dirname "$0")" && pwd)
app="$HOME/.local/share/ringwing-app"
mkdir -p "$app" "$HOME/.local/bin" "$HOME/.local/share/applications" "$HOME/.local/share/icons/hicolor/256x256/apps"
cp -r "$src"/. "$app"/
ln -sf "$app/Ringwing" "$HOME/.local/bin/Ringwing"
install -m 644 "$here/ringwing.desktop" "$HOME/.local/share/applications/ringwing.desktop"
install -m 644 "$app/assets/Images/UI/app_icon.png" "$HOME/.local/share/icons/hicolor/256x256/apps/ringwing.png"
echo "installed: run Ringwing, or find it in the Games menu"
