#!/bin/sh
# Makes the README's pictures under docs/images: a screenshot of each map after a few minutes of the bot, and
# the economy chart of a one-hour bot run on the first map. Needs a display (or xvfb-run -a) and imagemagick.
set -e
cd "$(dirname "$0")/.."
out=docs/images
mkdir -p "$out"
dotnet build -c Release src/Soakworks >/dev/null
game="dotnet src/Soakworks/bin/Release/net10.0/Soakworks.dll"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
for map in Scene1 Scene2; do
  # Ten minutes of the bot on a save of its own, then the picture from that save with nobody playing (the bot
  # may have a panel open at any moment).
  $game --headless --autoplay --map "$map" --seed 4 --seconds 600 --data-dir "$tmp/save-$map" >/dev/null
  $game --map "$map" --data-dir "$tmp/save-$map" --frames 300 --screenshot "$tmp/$map.png"
  # Half size, 128 colours: a few tens of kilobytes each.
  convert "$tmp/$map.png" -resize 50% -colors 128 -strip "$out/$map.png"
done
$game --headless --autoplay --map Scene1 --seed 4 --seconds 3600 --chart "$tmp/economy.png"
convert "$tmp/economy.png" -resize 1000x -colors 64 -strip "$out/economy-one-hour.png"
ls -l "$out"
