#!/bin/sh
# Removes what install.sh put in place, as it listed it in the game's folder (installed-files): each file, then
# each folder it made, once that folder is empty. Nothing else is touched, least of all the player's saves and
# settings (${XDG_DATA_HOME:-~/.local/share}/Kerbside/). --quiet says nothing when all goes well.
set -eu

data_home=${XDG_DATA_HOME:-$HOME/.local/share}
app=$data_home/kerbside
list=$app/installed-files
quiet=false
[ "${1:-}" = "--quiet" ] && quiet=true

if [ ! -f "$list" ]; then
    echo "uninstall.sh: Kerbside is not installed here (no $list)" >&2
    exit 1
fi

# only what an install can have made: the game's folder, the menu entry, the icons and the command
ours() {
    case $1 in
        "$app"/*|"$data_home/applications/kerbside.desktop"|"$data_home"/icons/hicolor/*/apps/kerbside.png|"$HOME/.local/bin/kerbside") return 0 ;;
        *) return 1 ;;
    esac
}

# folders, deepest first, read before the list goes
folders=$(grep '^d ' "$list" | cut -c3- | sort -r)
grep '^f ' "$list" | cut -c3- | while IFS= read -r file; do
    if ours "$file"; then
        rm -f -- "$file"
    else
        echo "uninstall.sh: leaving $file alone (not a place the install writes to)" >&2
    fi
done
rm -f -- "$list"
printf '%s\n' "$folders" | while IFS= read -r folder; do
    case $folder in
        "$data_home"/*|"$HOME/.local"|"$HOME/.local"/*) rmdir -- "$folder" 2>/dev/null || true ;;
    esac
done
# the game's folder goes too once empty, made by the install or not
rmdir -- "$app" 2>/dev/null || true

if [ -e "$app" ]; then
    echo "uninstall.sh: $app is not empty (files the install did not put there), so it stays" >&2
fi
$quiet || echo "Kerbside is uninstalled (your saves in $data_home/Kerbside stay)"
