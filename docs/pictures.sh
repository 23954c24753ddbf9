#!/usr/bin/env bash
# Takes the README's pictures again (under a virtual display when there is none): a match in combat with a full
# hand, and from a new player's road (played in a scratch folder) the lobby after the tutorial, the footlocker's new
# card, the deck page with a card lifted, the card info, the shop, the quests, the German lobby and the first battle,
# each saved by the game itself into docs/.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Halvern.Desktop -nologo -v:q -clp:ErrorsOnly
game=(dotnet "$PWD/src/Halvern.Desktop/bin/Debug/net10.0/Halvern.Desktop.dll")
run() {
  if [ -n "${DISPLAY:-}" ]; then "${game[@]}" "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}" "$@"; fi
}
run --scene match-vs-bot --autopilot --screenshot docs/match.png --frames 1500
scratch=$(mktemp -d)
(cd "$scratch" && HALVERN_DATA_DIR="$scratch/data" run --fixed-step --script "$OLDPWD/tests/scripts/road.txt" >/dev/null)
cp "$scratch/31-lobby.png" docs/lobby.png
cp "$scratch/05-footlocker-new-card.png" docs/chest.png
cp "$scratch/11-card-lifted.png" docs/deck.png
cp "$scratch/09-card-info.png" docs/cardinfo.png
cp "$scratch/32-shop.png" docs/shop.png
cp "$scratch/35-quests.png" docs/quests.png
cp "$scratch/39-lobby-german.png" docs/lobby-german.png
cp "$scratch/17-match-combat.png" docs/first-battle.png
rm -rf "$scratch"
