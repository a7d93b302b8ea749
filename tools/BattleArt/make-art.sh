#!/usr/bin/env bash
# Renders the battle's SVG art into the PNG sprites the game loads. Needs rsvg-convert (Debian: librsvg2-bin)
# and ImageMagick's convert.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
assets="$here/../../assets"
render() { # source size target
  mkdir -p "$(dirname "$assets/$3")"
  rsvg-convert -w "$2" -h "$2" "$here/svg/$1.svg" -o "$assets/$3.png"
}
for enemy in DroneWarrior DroneScout DroneTank AssaultShip CommandShip SmallAsteroid BigAsteroid; do
  render "$enemy" 256 "GameScene/Images/Enemies/$enemy"
done
render PirateFleet 512 GameScene/Images/Enemies/PirateFleet
render SpaceHoplite 512 GameScene/Images/Enemies/SpaceHoplite
# The colour-blind palette draws every enemy in one colour: light grey versions, tinted in the game. Each
# is brightened so that its solid pixels average the same grey, whatever the colours it was drawn in.
# Needs ImageMagick's convert (Debian: imagemagick).
mono_target=0.80
mkdir -p "$assets/GameScene/Images/Enemies/Mono"
for enemy in DroneWarrior DroneScout DroneTank AssaultShip CommandShip SmallAsteroid BigAsteroid PirateFleet SpaceHoplite; do
  source_png="$assets/GameScene/Images/Enemies/$enemy.png"
  mean=$(convert "$source_png" -colorspace Gray -depth 8 txt:- | sed -n 's/^[^(]*(\([^)]*\)).*/\1/p' \
    | awk -F, '$4 + 0 >= 204 { s += $1; n++ } END { printf "%.4f", s / n / 255 }')
  top=$(awk -v m="$mean" -v t="$mono_target" 'BEGIN { printf "%.1f", m / t * 100 }')
  convert "$source_png" -colorspace Gray -level "0%,${top}%" -define png:color-type=6 "$assets/GameScene/Images/Enemies/Mono/$enemy.png"
done
render Defender 256 GameScene/Images/Defender
render Bullet 64 GameScene/Images/Bullet
render Target 128 GameScene/Images/Target
render SpaceHopliteBonus 128 Images/SpaceHopliteBonus
render Ring 512 GameScene/Images/Effects/Ring
render Disc 512 GameScene/Images/Effects/Disc
render BlackHole 512 GameScene/Images/Effects/BlackHole
render Bolt 256 GameScene/Images/Effects/Bolt
mkdir -p "$assets/GameScene/Images/Effects"
rsvg-convert -w 256 -h 1024 "$here/svg/Beam.svg" -o "$assets/GameScene/Images/Effects/Beam.png"
