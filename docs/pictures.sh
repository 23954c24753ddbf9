#!/usr/bin/env bash
# Takes the README's pictures again (under a virtual display when there is none): the lobby, a match in combat,
# a chest opening and the deck page, each saved by the game itself into docs/.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Halvern.Desktop -nologo -v:q -clp:ErrorsOnly
game=(dotnet src/Halvern.Desktop/bin/Debug/net10.0/Halvern.Desktop.dll)
run() {
  if [ -n "${DISPLAY:-}" ]; then "${game[@]}" "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}" "$@"; fi
}
run --present LobbyWindow --screenshot docs/lobby.png --frames 120
run --scene match-vs-bot --autopilot --screenshot docs/match.png --frames 2400
run --present PopupChestOpen --screenshot docs/chest.png --frames 150
run --present BattleDeck --screenshot docs/deck.png --frames 90
