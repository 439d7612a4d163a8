#!/bin/sh
# Records the regression replays kept under tests/Soakworks.Host.Tests/Replays again (after a change to what
# the game does that is meant). Each is a short headless bot run with fixed options and a fixed calendar date.
set -e
cd "$(dirname "$0")/.."
out=tests/Soakworks.Host.Tests/Replays
dotnet build -c Release src/Soakworks >/dev/null
game="dotnet src/Soakworks/bin/Release/net10.0/Soakworks.dll --headless --autoplay"
# The tutorial from a fresh save, a sign-in claim, quest claims and rewarded advertisements granted.
$game --map Scene1 --seed 11 --ads --dev --now 2027-01-04T10:00 --seconds 150 --record $out/scene1-tutorial-claims-ads.rpl
# The second map: its sign-in claim.
$game --map Scene2 --seed 12 --dev --now 2027-03-01T18:30 --seconds 120 --record $out/scene2-sign-in.rpl
for f in $out/*.rpl; do dotnet src/Soakworks/bin/Release/net10.0/Soakworks.dll --headless --replay "$f"; done
