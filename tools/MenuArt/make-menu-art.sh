#!/bin/sh
# Renders the menu's own icons from the SVG sources beside this script (needs rsvg-convert, Debian librsvg2-bin).
# Run from the repository root: sh tools/MenuArt/make-menu-art.sh
set -e
here=$(dirname "$0")
out=assets/Images/UI/Icons
mkdir -p "$out"
rsvg-convert -w 256 -h 256 "$here/svg/Hammer.svg" -o "$out/Hammer.png"
