#!/usr/bin/env bash
# Builds the game for players: packaging/publish.sh [RID ...]   (default: linux-x64)
#   linux-x64  out/linux-x64/thirty-one/      native code (NativeAOT); the Debian package and
#                                             install.sh take it from there
#   win-x64    out/thirty-one-VERSION-win-x64.zip   self-contained: double-click thirty-one.exe,
#                                             no .NET needed
#   osx-arm64, osx-x64  out/thirty-one-VERSION-RID.zip   self-contained, started from a terminal
# Native code can only be compiled for the system it is built on, so the Windows and macOS
# builds carry the .NET runtime and JIT instead, in one executable beside raylib's library.
set -euo pipefail
cd "$(dirname "$0")/.."
project=src/ThirtyOne.Desktop
[ $# -gt 0 ] || set -- linux-x64
version=$(dotnet msbuild "$project" -getProperty:Version)
mkdir -p out
for rid in "$@"; do
  dir=out/$rid/thirty-one
  rm -rf "out/$rid"
  case "$rid" in
    linux-x64)
      dotnet publish "$project" -c Release -r linux-x64 -o "$dir" -nologo -v quiet
      rm -f "$dir"/*.dbg "$dir"/*.pdb
      echo "$dir"
      ;;
    win-x64|osx-arm64|osx-x64)
      dotnet publish "$project" -c Release -r "$rid" --self-contained -o "$dir" -nologo -v quiet \
        -p:PublishAot=false -p:PublishSingleFile=true -p:EnableCompressionInSingleFile=true \
        -p:DebugType=none
      zip=out/thirty-one-$version-$rid.zip
      rm -f "$zip"
      (cd "out/$rid" && zip -qr -X "../../$zip" thirty-one)
      echo "$zip"
      ;;
    *) echo "publish.sh: unknown target $rid (linux-x64, win-x64, osx-arm64, osx-x64)" >&2; exit 2 ;;
  esac
done
