#!/usr/bin/env bash
# Builds the downloadable game: one self-contained single-file program per platform (no .NET needed on the player's
# machine), each packed with the native raylib library, the third-party licences and a read-me, into dist/.
# For linux-x64 it also paints the icon (16..512 px) and lays out an AppDir with a desktop entry, plus a Flatpak
# manifest for it.
#
#   scripts/publish.sh                      every platform
#   scripts/publish.sh linux-x64 win-x64    only these
#   scripts/publish.sh --out DIR linux-x64  into DIR instead of dist/
#
# The version comes from git (the tag on HEAD, else the commit); VEILEDTRUMP_VERSION overrides it.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

out="$root/dist"
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out="$(mkdir -p "$2" && cd "$2" && pwd)"; shift 2 ;;
    -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    linux-x64|linux-arm64|win-x64|osx-x64|osx-arm64) rids+=("$1"); shift ;;
    *) echo "Unknown platform or option: $1 (platforms: linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64)

version="${VEILEDTRUMP_VERSION:-$(git describe --tags --always --dirty=-modified 2>/dev/null || echo unknown)}"
version="${version#v}"
app_id=org.veiledtrump.VeiledTrump
build="$out/.build"
mkdir -p "$out" "$build"
nuget_root="${NUGET_PACKAGES:-$HOME/.nuget/packages}"

# Trimming: TrimMode=partial trims only the assemblies that declare themselves trim-safe (the framework's,
# System.CommandLine). The game's own assemblies, Raylib-cs and LiteNetLib are kept whole: the scheduler finds
# deferred calls and per-frame handlers by name, the network layer finds its message handlers by reflection, and
# the warm-up walks every method. So the trim analysis of those (which would flag exactly that) is off, and the
# JSON serializer keeps its reflection path for the duel summary.
publish_flags=(
  -c Release --self-contained --nologo -v quiet
  -p:PublishSingleFile=true -p:PublishReadyToRun=true
  -p:PublishTrimmed=true -p:TrimMode=partial -p:EnableTrimAnalyzer=false -p:SuppressTrimAnalysisWarnings=true
  -p:JsonSerializerIsReflectionEnabledByDefault=true
  -p:DebugType=embedded -p:GenerateDocumentationFile=false
  "-p:VeiledTrumpVersion=$version"
)

# The licence file: every package the program carries, from its own metadata (id, version, licence, copyright,
# project page), each followed by its licence text; then raylib and the .NET runtime's own notices.
write_licences() {
  local rid=$1 deps=$2 dir=$3 file="$3/THIRD-PARTY-LICENSES.txt"
  {
    echo "Veiled Trump $version ($rid) carries these third-party components."
    echo
  } >"$file"
  local name ver
  while read -r name ver; do
    local lower nuspec licence copyright url authors
    lower=$(echo "$name" | tr '[:upper:]' '[:lower:]')
    nuspec="$nuget_root/$lower/$ver/$lower.nuspec"
    [ -f "$nuspec" ] || { echo "No package metadata for $name $ver at $nuspec" >&2; exit 1; }
    licence=$(sed -n 's:.*<license type="expression">\(.*\)</license>.*:\1:p' "$nuspec" | head -1)
    copyright=$(sed -n 's:.*<copyright>\(.*\)</copyright>.*:\1:p' "$nuspec" | head -1)
    authors=$(sed -n 's:.*<authors>\(.*\)</authors>.*:\1:p' "$nuspec" | head -1)
    url=$(sed -n 's:.*<projectUrl>\(.*\)</projectUrl>.*:\1:p' "$nuspec" | head -1)
    [ -n "$copyright" ] || copyright="Copyright (c) $authors"
    {
      echo "================================================================================"
      echo "$name $ver"
      echo "Licence: ${licence:-see the package}"
      [ -n "$url" ] && echo "Project: $url"
      echo
      if [ -f "packaging/licenses/$licence.txt" ]; then
        sed "s|{COPYRIGHT}|$copyright|" "packaging/licenses/$licence.txt"
      else
        echo "$copyright"
        echo "(licence text: https://licenses.nuget.org/$licence)"
      fi
      echo
    } >>"$file"
  done < <(awk '/"libraries": \{/ {on=1} on && /"[^"]+\/[^"]+": \{/ {match($0, /"[^"]+\/[^"]+"/); n=substr($0, RSTART+1, RLENGTH-2)} on && /"type": "package"/ {split(n, p, "/"); print p[1], p[2]}' "$deps")
  {
    echo "================================================================================"
    cat packaging/licenses/raylib.txt
    echo
    sed 's|{COPYRIGHT}|Copyright (c) 2013-2024 Ramon Santamaria (@raysan5)|' packaging/licenses/Zlib.txt
    echo
    echo "================================================================================"
    echo ".NET runtime (built into the program): MIT; its own third-party notices are in licenses/."
  } >>"$file"
  local pack
  pack=$(awk '/"runtimepack\.[^"]+\/[^"]+": \{/ {match($0, /"runtimepack\.[^"]+"/); print substr($0, RSTART+13, RLENGTH-14); exit}' "$deps")
  mkdir -p "$dir/licenses"
  local name_l=${pack%/*} ver_l=${pack#*/}
  name_l=$(echo "$name_l" | tr '[:upper:]' '[:lower:]')
  cp "$nuget_root/$name_l/$ver_l/LICENSE.TXT" "$dir/licenses/dotnet-LICENSE.txt"
  cp "$nuget_root/$name_l/$ver_l/THIRD-PARTY-NOTICES.TXT" "$dir/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
}

write_readme() {
  local rid=$1 dir=$2 exe=veiledtrump run native
  case "$rid" in
    win-*) exe=veiledtrump.exe; run="Double-click veiledtrump.exe (or run it from a terminal)."; native="raylib.dll, beside the program: nothing needs installing." ;;
    osx-*) run="Run ./veiledtrump from a terminal in this folder. The build is not signed: the first time, right-click
it in Finder and choose Open, or run: xattr -d com.apple.quarantine veiledtrump libraylib.dylib"; native="libraylib.dylib, beside the program: nothing needs installing." ;;
    *) run="Run ./veiledtrump (or double-click it in a file manager that runs programs)."; native="libraylib.so, beside the program: nothing needs installing." ;;
  esac
  if [ "$rid" = linux-arm64 ]; then
    native="NOT INCLUDED: the package the game is built with ships no raylib for 64-bit Arm Linux.
Install raylib 5.5 from your distribution (its package is called raylib, libraylib or libraylib550,
depending on the distribution): the game finds it on the system's library path. Or put a libraylib.so
of raylib 5.5 in this folder. Without it the game says at start that the window library is missing,
and where it looked."
  fi
  sed -e "s|{VERSION}|$version|g" -e "s|{RID}|$rid|g" -e "s|{EXE}|$exe|g" packaging/README.txt \
    | awk -v run="$run" -v native="$native" '{ if ($0 == "{RUN}") print run; else if ($0 == "{NATIVE}") print native; else print }' >"$dir/README.txt"
}

# The icon, painted by the program just built (painting needs a display: a private Xvfb when there is none).
paint_icons() {
  local exe=$1 dir=$2
  local sizes=(16 24 32 48 64 128 256 512)
  if [ -n "${DISPLAY:-}" ]; then
    "$exe" icon --size "${sizes[@]}" --out "$dir/{size}.png" >/dev/null
  elif command -v xvfb-run >/dev/null 2>&1; then
    xvfb-run -a -s "-screen 0 640x480x24 -nolisten tcp" "$exe" icon --size "${sizes[@]}" --out "$dir/{size}.png" >/dev/null
  else
    echo "No display and no xvfb-run: the icons are not painted (install xvfb)." >&2
    return 1
  fi
}

desktop_entry() {
  local icon=$1
  cat <<EOF
[Desktop Entry]
Type=Application
Name=Veiled Trump
GenericName=Card game
Comment=A trick-taking card game for four seats with a secret trump
Exec=veiledtrump
Icon=$icon
Terminal=false
Categories=Game;CardGame;
Keywords=cards;trick;trump;bid;
EOF
}

make_appdir() {
  local stage=$1 icons=$2 appdir="$build/VeiledTrump.AppDir"
  rm -rf "$appdir"
  mkdir -p "$appdir/usr/bin" "$appdir/usr/share/applications" "$appdir/usr/share/doc/veiledtrump"
  cp "$stage/veiledtrump" "$stage/libraylib.so" "$appdir/usr/bin/"
  cp -r "$stage/THIRD-PARTY-LICENSES.txt" "$stage/licenses" "$stage/README.txt" "$appdir/usr/share/doc/veiledtrump/"
  desktop_entry veiledtrump >"$appdir/veiledtrump.desktop"
  cp "$appdir/veiledtrump.desktop" "$appdir/usr/share/applications/"
  for f in "$icons"/*.png; do
    local n; n=$(basename "$f" .png)
    mkdir -p "$appdir/usr/share/icons/hicolor/${n}x${n}/apps"
    cp "$f" "$appdir/usr/share/icons/hicolor/${n}x${n}/apps/veiledtrump.png"
  done
  cp "$icons/256.png" "$appdir/veiledtrump.png"
  ln -s veiledtrump.png "$appdir/.DirIcon"
  cat >"$appdir/AppRun" <<'EOF'
#!/bin/sh
# Starts the game from wherever this folder (or the AppImage made of it) lies.
here="$(dirname "$(readlink -f "$0")")"
exec "$here/usr/bin/veiledtrump" "$@"
EOF
  chmod +x "$appdir/AppRun"
  local name="veiledtrump-$version-x86_64.AppDir"
  tar -C "$build" --transform "s|^VeiledTrump.AppDir|$name|" -czf "$out/$name.tar.gz" VeiledTrump.AppDir
  echo "  $out/$name.tar.gz"
}

make_flatpak() {
  local archive=$1 icons=$2 dir="$out/flatpak"
  rm -rf "$dir"
  mkdir -p "$dir"
  cp "$archive" "$dir/"
  cp "$icons/128.png" "$dir/$app_id.png"
  desktop_entry "$app_id" >"$dir/$app_id.desktop"
  local sum; sum=$(sha256sum "$archive" | cut -d' ' -f1)
  sed -e "s|{APP_ID}|$app_id|g" -e "s|{ARCHIVE}|$(basename "$archive")|g" -e "s|{SHA256}|$sum|g" \
    packaging/flatpak/manifest.yml >"$dir/$app_id.yml"
  echo "  $dir/$app_id.yml"
}

for rid in "${rids[@]}"; do
  echo "Publishing $version for $rid..."
  stage="$build/veiledtrump-$version-$rid"
  rm -rf "$stage"
  # Its own artifacts folder: a publish never touches the build that tests are running from.
  dotnet publish src/VeiledTrump/VeiledTrump.csproj -r "$rid" --artifacts-path "$build/artifacts" -o "$stage" "${publish_flags[@]}"
  rm -f "$stage"/*.pdb
  case "$rid" in
    win-*) native=raylib.dll ;;
    osx-*) native=libraylib.dylib ;;
    *) native=libraylib.so ;;
  esac
  if [ ! -f "$stage/$native" ] && [ "$rid" != linux-arm64 ]; then
    echo "The publish for $rid has no $native." >&2
    exit 1
  fi
  deps="$build/artifacts/bin/VeiledTrump/release_$rid/veiledtrump.deps.json"
  write_licences "$rid" "$deps" "$stage"
  write_readme "$rid" "$stage"
  (cd "$build" && case "$rid" in
    win-*) rm -f "$out/veiledtrump-$version-$rid.zip"; zip -qr "$out/veiledtrump-$version-$rid.zip" "veiledtrump-$version-$rid" ;;
    *) tar -czf "$out/veiledtrump-$version-$rid.tar.gz" "veiledtrump-$version-$rid" ;;
  esac)
  ls "$out"/veiledtrump-"$version"-"$rid".* | sed 's/^/  /'
  if [ "$rid" = linux-x64 ] && [ "$(uname -s)-$(uname -m)" = Linux-x86_64 ] && [ "${VEILEDTRUMP_NO_DESKTOP:-}" != 1 ]; then
    icons="$build/icons"
    rm -rf "$icons"
    mkdir -p "$icons"
    if paint_icons "$stage/veiledtrump" "$icons"; then
      make_appdir "$stage" "$icons"
      make_flatpak "$out/veiledtrump-$version-$rid.tar.gz" "$icons"
    fi
  fi
done

echo "Sizes:"
(cd "$out" && for f in veiledtrump-"$version"-*; do [ -f "$f" ] && stat -c '%s %n' "$f"; done) | awk '{ printf "  %-52s %6.1f MiB\n", $2, $1 / 1048576 }'
