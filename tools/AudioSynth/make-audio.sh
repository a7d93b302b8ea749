#!/usr/bin/env bash
# Renders the game's music and sounds and encodes them to mono Ogg Vorbis under assets/Audio.
# Needs oggenc (Debian package vorbis-tools).
set -euo pipefail
cd "$(dirname "$0")/../.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet run --project tools/AudioSynth -c Release -- "$work"
mkdir -p assets/Audio/GameScene
for wav in "$work"/*.wav "$work"/GameScene/*.wav; do
  relative=${wav#"$work"/}
  oggenc --quiet -q 2 -o "assets/Audio/${relative%.wav}.ogg" "$wav"
done
ls -l assets/Audio assets/Audio/GameScene
