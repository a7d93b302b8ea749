# Shared by the window measures (sourced from the repository's root): a scratch folder removed on exit, no
# sound device, and the game to measure, built or published unless a folder of one is given.
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
export ALSOFT_DRIVERS=null

# built_game [FOLDER]: a Release build to start with `dotnet FOLDER/OrbitBastion.dll`.
built_game() {
  if [[ -n "${1:-}" ]]; then echo "$1"; return; fi
  dotnet build src/OrbitBastion.Desktop -c Release -o "$out/game" -v q -nologo >/dev/null
  echo "$out/game"
}

# published_game [FOLDER]: the game as it ships (self-contained, ReadyToRun), started as FOLDER/OrbitBastion.
published_game() {
  if [[ -n "${1:-}" ]]; then echo "$1"; return; fi
  local rid
  rid=$(dotnet --info | awk '/RID:/ {print $2; exit}')
  dotnet publish src/OrbitBastion.Desktop -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true -o "$out/game" -v q -nologo >/dev/null
  echo "$out/game"
}
