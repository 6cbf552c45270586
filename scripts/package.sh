#!/usr/bin/env bash
# Builds the releases a player downloads: one archive per platform, each with the .NET runtime, the content, the
# fonts and the window library inside, so nothing else needs installing.
#
#   ./scripts/package.sh                      every platform: linux-x64 win-x64 osx-arm64 osx-x64
#   ./scripts/package.sh linux-x64            only those named
#   ./scripts/package.sh --out DIR linux-x64  archives into DIR (default dist/), its build files in DIR/work
#
# Archives: hookwire-VERSION-linux-x64.tar.gz (the game, its desktop entry, metainfo, icons, level-file type and an
# install.sh), hookwire-VERSION-win-x64.zip (Hookwire.exe with its icon), hookwire-VERSION-osx-*.zip (Hookwire.app).
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out=$root/dist
all=(linux-x64 win-x64 osx-arm64 osx-x64)
rids=()
while [ $# -gt 0 ]; do
  case $1 in
    --out)
      [ $# -ge 2 ] || { echo "package.sh: --out takes a folder" >&2; exit 2; }
      out=$2
      shift 2
      ;;
    -h | --help)
      sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'
      exit 0
      ;;
    linux-x64 | win-x64 | osx-arm64 | osx-x64)
      rids+=("$1")
      shift
      ;;
    *)
      echo "package.sh: unknown platform or option \"$1\"; the platforms are ${all[*]}" >&2
      exit 2
      ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=("${all[@]}")

mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$out/work
# The build goes to a folder of its own, so packaging never disturbs (or is disturbed by) a build in the checkout.
build=$work/build
rm -rf "$work/stage" "$work/publish" "$work/icons"
mkdir -p "$work/stage" "$work/publish"

steps=$((${#rids[@]} + 1))
step=0
say() {
  step=$((step + 1))
  printf '==> [%d/%d] %s\n' "$step" "$steps" "$*"
}

quiet() {
  # The build's own chatter goes to a log; a failure shows its end.
  local log=$work/last-step.log
  if ! "$@" >"$log" 2>&1; then
    tail -n 40 "$log" >&2
    echo "package.sh: failed: $*" >&2
    exit 1
  fi
}

cd "$root"
version=$(dotnet msbuild src/Hookwire.Desktop/Hookwire.Desktop.csproj -getProperty:Version)
released=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
echo "Hookwire $version: ${rids[*]} into $out"

say "icons"
quiet dotnet build tools/Hookwire.Icons/Hookwire.Icons.csproj -c Release --artifacts-path "$build" -nologo
quiet dotnet "$build/bin/Hookwire.Icons/release/Hookwire.Icons.dll" "$work/icons"

fill() {
  sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$released/g" "$1"
}

for rid in "${rids[@]}"; do
  say "$rid: publishing (self-contained, single file, framework trimmed, compiled ahead)"
  publish=$work/publish/$rid
  extra=()
  [ "$rid" = win-x64 ] && extra+=("-p:ApplicationIcon=$work/icons/hookwire.ico")
  # No symbol files: a player's release is the game alone.
  quiet dotnet publish src/Hookwire.Desktop/Hookwire.Desktop.csproj -c Release -r "$rid" -p:DebugType=none \
    --artifacts-path "$build" -o "$publish" -nologo "${extra[@]}"

  name=hookwire-$version-$rid
  stage=$work/stage/$name
  case $rid in
    linux-*)
      mkdir -p "$stage"
      cp -R "$publish/." "$stage/"
      mv "$stage/Hookwire.Desktop" "$stage/hookwire"
      share=$stage/share
      mkdir -p "$share/applications" "$share/metainfo" "$share/mime/packages" "$share/icons/hicolor/scalable/apps"
      cp packaging/linux/org.hookwire.Hookwire.desktop "$share/applications/"
      fill packaging/linux/org.hookwire.Hookwire.metainfo.xml >"$share/metainfo/org.hookwire.Hookwire.metainfo.xml"
      cp packaging/linux/org.hookwire.Hookwire.mime.xml "$share/mime/packages/org.hookwire.Hookwire.xml"
      for png in "$work"/icons/hookwire-*.png; do
        size=${png##*-}
        size=${size%.png}
        mkdir -p "$share/icons/hicolor/${size}x${size}/apps"
        cp "$png" "$share/icons/hicolor/${size}x${size}/apps/org.hookwire.Hookwire.png"
      done
      cp "$work/icons/hookwire.svg" "$share/icons/hicolor/scalable/apps/org.hookwire.Hookwire.svg"
      cp packaging/linux/install.sh "$stage/"
      tar -C "$work/stage" -czf "$out/$name.tar.gz" "$name"
      archive=$out/$name.tar.gz
      ;;
    win-*)
      mkdir -p "$stage"
      cp -R "$publish/." "$stage/"
      mv "$stage/Hookwire.Desktop.exe" "$stage/Hookwire.exe"
      rm -f "$out/$name.zip"
      (cd "$work/stage" && zip -qr "$out/$name.zip" "$name")
      archive=$out/$name.zip
      ;;
    osx-*)
      contents=$stage/Hookwire.app/Contents
      mkdir -p "$contents/MacOS" "$contents/Resources"
      cp -R "$publish/." "$contents/MacOS/"
      mv "$contents/MacOS/Hookwire.Desktop" "$contents/MacOS/Hookwire"
      fill packaging/macos/Info.plist >"$contents/Info.plist"
      cp "$work/icons/hookwire.icns" "$contents/Resources/Hookwire.icns"
      rm -f "$out/$name.zip"
      (cd "$stage" && zip -qry "$out/$name.zip" Hookwire.app)
      archive=$out/$name.zip
      ;;
  esac

  # Nothing stale may travel: the packaged scenes and sounds are the checkout's.
  packed=$(find "$stage" -type d -name content -print -quit)
  if ! diff -r "$root/content" "$packed" >/dev/null; then
    echo "package.sh: the $rid release's content differs from content/" >&2
    exit 1
  fi

  echo "    $(basename "$archive"): $(du -h "$archive" | cut -f1) (unpacked $(du -sh "$stage" | cut -f1))"
done

echo "Done: ${#rids[@]} archive(s) in $out"
