#!/usr/bin/env bash
# Takes the README's pictures again (under a virtual display when there is none): the lobby, a match in combat,
# a chest opening, the deck page, the card info, the shop and the first battle, each saved by the game itself into docs/.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Halvern.Desktop -nologo -v:q -clp:ErrorsOnly
game=(dotnet "$PWD/src/Halvern.Desktop/bin/Debug/net10.0/Halvern.Desktop.dll")
run() {
  if [ -n "${DISPLAY:-}" ]; then "${game[@]}" "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}" "$@"; fi
}
run --present LobbyWindow --screenshot docs/lobby.png --frames 120
run --scene match-vs-bot --autopilot --screenshot docs/match.png --frames 2400
run --present PopupChestOpen --screenshot docs/chest.png --frames 150
run --present BattleDeck --screenshot docs/deck.png --frames 90
run --present PopupCardInfo --screenshot docs/cardinfo.png --frames 90
# The shop and the first battle as a new player meets them, from the road's own script, played in a scratch folder.
scratch=$(mktemp -d)
(cd "$scratch" && HALVERN_DATA_DIR="$scratch/data" run --fixed-step --script "$OLDPWD/tests/scripts/road.txt" >/dev/null)
cp "$scratch/17-match-combat.png" docs/first-battle.png
cp "$scratch/32-shop.png" docs/shop.png
rm -rf "$scratch"
