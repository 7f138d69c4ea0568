#!/usr/bin/env bash
# Draws the game's icon (window and desktop entry): crossed swords on a shield, flat colours like the game's
# models. Needs ImageMagick's convert. Usage: tools/make-icon.sh [OUT.png]
set -euo pipefail
out=${1:-"$(dirname "$0")/../content/AppIcon/tarvex.png"}
mkdir -p "$(dirname "$out")"
sword="polygon -7,-62 0,-78 7,-62 7,28 -7,28 fill '#f4c430' polygon -26,26 26,26 26,36 -26,36 fill '#7a4a12' polygon -5,36 5,36 5,58 -5,58 fill '#f4c430' circle 0,63 0,57"
convert -size 256x256 xc:none \
  -fill '#2d6bd8' -draw "roundrectangle 8,8 247,247 44,44" \
  -fill '#f4c430' -stroke '#8a5a00' -strokewidth 8 -draw "path 'M 128,30 L 208,60 L 202,140 Q 190,198 128,228 Q 66,198 54,140 L 48,60 Z'" \
  -fill '#e23b3b' -stroke '#7a1414' -strokewidth 6 -draw "path 'M 128,58 L 182,78 L 178,138 Q 168,180 128,202 Q 88,180 78,138 L 74,78 Z'" \
  -stroke '#333333' -strokewidth 2 -fill '#f2f2f2' -draw "translate 128,118 rotate 38 $sword" \
  -fill '#f2f2f2' -draw "translate 128,118 rotate -38 $sword" \
  -strip "$out"
