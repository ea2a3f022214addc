#!/usr/bin/env bash
# The Linux package as a player meets it, checked end to end (CI runs this; it takes about a minute):
#  1. build/package.sh linux makes kerbside-VERSION-linux-x64.tar.gz, named by the repository's version;
#  2. unpacked into a temporary folder, its executable runs with no .NET on the machine (a clean environment whose
#     PATH holds no dotnet, and, where a mount namespace can be had, the .NET installation hidden under an empty
#     folder): --version, a few hundred headless frames, and the tests' recorded replay, which must play the same;
#  3. install.sh into a temporary home puts the game, the command, the menu entry and the icons where they belong
#     and nothing else; the menu entry's command starts the game (headless, and in a window when there is an X
#     server to be had, where the window must carry the icon);
#  4. the uninstall removes every file and folder the install made and leaves the player's saves as they were.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
fail() {
    echo "package check: $*" >&2
    exit 1
}

version=$(dotnet msbuild src/Kerbside/Kerbside.csproj -getProperty:Version)
build/package.sh linux "$tmp/packages"
tarball=$tmp/packages/kerbside-$version-linux-x64.tar.gz
[ -f "$tarball" ] || fail "no $(basename "$tarball") among: $(ls "$tmp/packages")"

mkdir "$tmp/unpacked"
tar -xzf "$tarball" -C "$tmp/unpacked"
package=$tmp/unpacked/kerbside-$version-linux-x64
for f in Kerbside libraylib.so install.sh uninstall.sh kerbside.desktop content/cars/cars.json fonts/Fredoka-Bold.ttf icon/kerbside-32.png; do
    [ -e "$package/$f" ] || fail "the package has no $f"
done

# A player's machine: no dotnet on the PATH (only the font look-up the game uses), no DOTNET_ variables, and where
# possible no .NET installation at all.
mkdir "$tmp/bin"
if command -v fc-match >/dev/null 2>&1; then
    ln -s "$(command -v fc-match)" "$tmp/bin/fc-match"
fi
dotnet_home=$(dirname "$(readlink -f "$(command -v dotnet)")")
hide_dotnet=()
if unshare --mount --propagation private true 2>/dev/null; then
    hide_dotnet=(unshare --mount --propagation private sh -c 'mount -t tmpfs none "$0" && exec "$@"' "$dotnet_home")
else
    echo "package check: no mount namespace here; the .NET installation stays in place, off the PATH"
fi
player() { # HOME COMMAND...: the game as a player starts it
    local home=$1
    shift
    "${hide_dotnet[@]}" env -i HOME="$home" PATH="$tmp/bin" "$@"
}
player_shell() { # HOME SCRIPT: a script the player runs in a shell, with the system's tools
    "${hide_dotnet[@]}" env -i HOME="$1" PATH=/usr/bin:/bin /bin/sh "$2"
}

mkdir "$tmp/run"
said=$(player "$tmp/run" "$package/Kerbside" --version)
[[ $said == "Kerbside $version (built "*" UTC)" ]] || fail "--version said '$said'"
player "$tmp/run" "$package/Kerbside" --headless --frames 300 --data-dir "$tmp/run/data" > "$tmp/headless.txt" 2>&1 ||
    fail "the packaged game stopped on a fault headless: $(tail -5 "$tmp/headless.txt")"
grep -q '^headless: 300 frames' "$tmp/headless.txt" || fail "the headless run did not play 300 frames: $(tail -3 "$tmp/headless.txt")"
cp tests/Kerbside.Tests/Fixtures/bot-run.kerbreplay "$tmp/run/"
player "$tmp/run" "$package/Kerbside" --headless --replay "$tmp/run/bot-run.kerbreplay" > "$tmp/replay.txt" 2>&1 ||
    fail "the tests' replay did not play the same in the package: $(grep -m3 -i 'replay\|fault' "$tmp/replay.txt")"
echo "package check: $(grep '^headless:' "$tmp/headless.txt"); $(grep '^replay:' "$tmp/replay.txt")"

# the install, into a home that already has the player's saves
home=$tmp/home
saves=$home/.local/share/Kerbside
mkdir -p "$saves"
printf 'the progress of a player\n' > "$saves/keep-me.txt"
( cd "$home" && find . | sort ) > "$tmp/before.txt"
player_shell "$home" "$package/install.sh" > "$tmp/install.txt" 2>&1 || fail "install.sh failed: $(cat "$tmp/install.txt")"
app=$home/.local/share/kerbside
listed=$app/installed-files
[ -f "$listed" ] || fail "install.sh left no list of what it installed"
[ -x "$app/Kerbside" ] || fail "no game at $app/Kerbside"
[ "$(readlink -f "$home/.local/bin/kerbside")" = "$app/Kerbside" ] || fail "~/.local/bin/kerbside does not lead to the game"
entry=$home/.local/share/applications/kerbside.desktop
[ -f "$entry" ] || fail "no menu entry"
if command -v desktop-file-validate >/dev/null 2>&1; then
    desktop-file-validate "$entry" || fail "the menu entry is not a valid desktop entry"
fi
for picture in "$package"/icon/kerbside-*.png; do
    size=$(basename "$picture" .png)
    size=${size#kerbside-}
    cmp -s "$picture" "$home/.local/share/icons/hicolor/${size}x${size}/apps/kerbside.png" || fail "no ${size}x${size} icon"
done
# what appeared is what the list says, and the list is all there is
( cd "$home" && find . | sort ) > "$tmp/installed.txt"
comm -13 "$tmp/before.txt" "$tmp/installed.txt" | sed "s|^\.|$home|" > "$tmp/appeared.txt"
{ cut -c3- "$listed"; echo "$listed"; } | sort > "$tmp/listed.txt"
diff "$tmp/listed.txt" "$tmp/appeared.txt" > "$tmp/unlisted.txt" || fail "the install made what its list does not say: $(head -5 "$tmp/unlisted.txt")"

# the menu entry's command, as a desktop runs it: its one quoted path, with the game's own options after it
exec_line=$(sed -n 's/^Exec=//p' "$entry")
eval "set -- $exec_line"
[ "$1" = "$app/Kerbside" ] || fail "the menu entry starts '$1'"
player "$home" "$@" --headless --frames 120 > "$tmp/entry.txt" 2>&1 || fail "the menu entry's command failed: $(tail -5 "$tmp/entry.txt")"
[ -f "$saves/kerbside.log" ] || fail "the installed game did not keep its log in the player's data folder"

# in a window, the icon is the window's (_NET_WM_ICON, which a window manager shows in the title bar)
if command -v xvfb-run >/dev/null 2>&1 && command -v xprop >/dev/null 2>&1 && command -v xwininfo >/dev/null 2>&1; then
    cat > "$tmp/window.sh" <<'INNER'
"$@" --frames 1200 > "$WINDOW_LOG" 2>&1 &
game=$!
for _ in $(seq 1 600); do
    id=$(xwininfo -root -tree 2>/dev/null | awk '/"Kerbside"/ { print $1; exit }')
    [ -n "$id" ] && xprop -id "$id" _NET_WM_ICON 2>/dev/null | grep -q 'Icon (32 x 32)' && break
    id=
    sleep 0.1
done
[ -n "$id" ] && xprop -id "$id" _NET_WM_ICON | grep -o 'Icon ([0-9]* x [0-9]*)' | tr '\n' ' ' > "$WINDOW_ICONS"
wait "$game"
INNER
    # the menu entry's command again, in a window; the X tools beside it need the system's PATH
    xvfb-run -a -s "-screen 0 1280x1024x24" "${hide_dotnet[@]}" sh -c \
        'exec env -i HOME="$1" PATH="$2" DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" WINDOW_LOG="$3" WINDOW_ICONS="$4" /bin/sh "$5" "$6"' \
        sh "$home" "$tmp/bin:/usr/bin:/bin" "$tmp/window.txt" "$tmp/icons.txt" "$tmp/window.sh" "$@" ||
        fail "the installed game failed in a window: $(tail -5 "$tmp/window.txt")"
    [ -s "$tmp/icons.txt" ] || fail "the game's window carries no icon (_NET_WM_ICON)"
    echo "package check: the window's icon: $(cat "$tmp/icons.txt")"
else
    echo "package check: no xvfb-run, xprop and xwininfo here: the window's icon is not looked at"
fi

# the uninstall: everything listed goes, the saves stay as they were
cp "$listed" "$tmp/listed-files"
player_shell "$home" "$app/uninstall.sh" > "$tmp/uninstall.txt" 2>&1 || fail "the uninstall failed: $(cat "$tmp/uninstall.txt")"
while read -r kind path; do
    [ ! -e "$path" ] && [ ! -L "$path" ] || fail "the uninstall left $path"
done < "$tmp/listed-files"
[ ! -e "$app" ] || fail "the uninstall left $app"
[ "$(cat "$saves/keep-me.txt")" = "the progress of a player" ] || fail "the player's saves were touched"
# besides the saves' folder (and what a window leaves in ~/.cache and ~/.config), the home is as before
outside_saves() { grep -v -e '^\./\.local/share/Kerbside/' -e '^\./\.cache' -e '^\./\.config' || true; }
( cd "$home" && find . | sort ) | outside_saves > "$tmp/after.txt"
outside_saves < "$tmp/before.txt" | diff - "$tmp/after.txt" > "$tmp/left.txt" || fail "the uninstall did not leave the home as it was: $(head -5 "$tmp/left.txt")"
echo "package check: $(basename "$tarball") ($(du -k "$tarball" | cut -f1) KB) runs without .NET, installs, starts from its menu entry and uninstalls clean"
