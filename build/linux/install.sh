#!/bin/sh
# Installs Kerbside for this user, without root, where desktops look for programs, menu entries and icons:
#   the game            ${XDG_DATA_HOME:-~/.local/share}/kerbside/
#   a command           ~/.local/bin/kerbside (a link to the game)
#   the menu entry      ${XDG_DATA_HOME:-~/.local/share}/applications/kerbside.desktop
#   the icon            ${XDG_DATA_HOME:-~/.local/share}/icons/hicolor/SIZExSIZE/apps/kerbside.png
# Every file and folder it makes is listed in the game's folder (installed-files), and uninstall.sh there removes
# exactly those. The player's saves and settings (${XDG_DATA_HOME:-~/.local/share}/Kerbside/) are never touched.
# Installing again over an installed copy replaces it.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
app=$data_home/kerbside
bin=$HOME/.local/bin
apps=$data_home/applications
icons=$data_home/icons/hicolor
saves=$data_home/Kerbside

if [ ! -x "$here/Kerbside" ] || [ ! -d "$here/content" ]; then
    echo "install.sh: run it from the unpacked package (Kerbside and content/ are not beside it)" >&2
    exit 1
fi
# on a file system that does not tell capitals apart the game's folder would be the saves' folder
if [ -d "$saves" ] && [ -d "$app" ] && [ "$app" -ef "$saves" ]; then
    echo "install.sh: $app is the same folder as the saves' $saves here; not installing over the saves" >&2
    exit 1
fi
if [ -f "$app/installed-files" ]; then
    echo "replacing the installed copy"
    sh "$here/uninstall.sh" --quiet
fi

list=$(mktemp)
trap 'rm -f "$list"' EXIT

# a folder and any of its parents that are not there yet, each listed so the uninstall can take them away again
need_dir() {
    [ -d "$1" ] && return 0
    need_dir "$(dirname "$1")"
    mkdir "$1"
    printf 'd %s\n' "$1" >> "$list"
}

put() { # FROM TO MODE
    need_dir "$(dirname "$2")"
    cp "$1" "$2"
    chmod "$3" "$2"
    printf 'f %s\n' "$2" >> "$list"
}

need_dir "$app"
# the game: everything in the package but the installer's own files
(cd "$here" && find . -type f ! -path ./install.sh ! -path ./uninstall.sh ! -path ./kerbside.desktop) | sed 's|^\./||' | sort |
while IFS= read -r file; do
    mode=644
    [ -x "$here/$file" ] && mode=755
    put "$here/$file" "$app/$file" "$mode"
done
put "$here/uninstall.sh" "$app/uninstall.sh" 755

# The menu entry starts the installed game by its full path (a desktop's menu does not read the shell's PATH).
# In a desktop entry the path is quoted, with " ` $ \ escaped inside the quotes, each \ then doubled again as in
# any value, and % doubled.
quoted=$(printf '%s' "$app/Kerbside" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
plain=$(printf '%s' "$app/Kerbside" | sed -e 's/\\/\\\\/g')
need_dir "$apps"
while IFS= read -r line; do
    case $line in
        Exec=*) printf 'Exec="%s"\nTryExec=%s\n' "$quoted" "$plain" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/kerbside.desktop" > "$apps/kerbside.desktop"
chmod 644 "$apps/kerbside.desktop"
printf 'f %s\n' "$apps/kerbside.desktop" >> "$list"

for picture in "$here"/icon/kerbside-*.png; do
    size=$(basename "$picture" .png)
    size=${size#kerbside-}
    put "$picture" "$icons/${size}x${size}/apps/kerbside.png" 644
done

if [ -e "$bin/kerbside" ] || [ -L "$bin/kerbside" ]; then
    echo "note: $bin/kerbside is there already and is left as it is"
else
    need_dir "$bin"
    ln -s "$app/Kerbside" "$bin/kerbside"
    printf 'f %s\n' "$bin/kerbside" >> "$list"
fi

cp "$list" "$app/installed-files"
echo "Kerbside is installed: start it from your desktop's menu (Games), or with $bin/kerbside"
case ":$PATH:" in
    *":$bin:"*) ;;
    *) echo "($bin is not on your PATH: $app/Kerbside starts it too)" ;;
esac
echo "to remove it: $app/uninstall.sh (your saves in $saves stay)"
