#!/usr/bin/env python3
"""Draws the game's screen icons as SVG sources and renders them to PNG with rsvg-convert.

Run from the repository root: python3 tools/icons/make_icons.py
SVG sources go to tools/icons/svg/, PNGs to assets/Images/.
"""
import os
import subprocess

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
SVG_DIR = os.path.join(ROOT, "tools", "icons", "svg")
OUT = os.path.join(ROOT, "assets", "Images")

# Small glyphs on a 100x100 grid, white strokes on the tile.
GLYPHS = {
    "bolt": '<path d="M56 12 L28 56 H48 L40 88 L72 40 H52 Z" fill="#fff"/>',
    "gun": '<rect x="22" y="44" width="44" height="14" rx="4" fill="#fff"/><rect x="60" y="47" width="22" height="8" fill="#fff"/><rect x="30" y="56" width="12" height="18" rx="3" fill="#fff"/>',
    "twin": '<rect x="20" y="34" width="56" height="10" rx="4" fill="#fff"/><rect x="20" y="56" width="56" height="10" rx="4" fill="#fff"/><circle cx="82" cy="39" r="5" fill="#fff"/><circle cx="82" cy="61" r="5" fill="#fff"/>',
    "crosshair": '<circle cx="50" cy="50" r="24" fill="none" stroke="#fff" stroke-width="7"/><path d="M50 14 V34 M50 66 V86 M14 50 H34 M66 50 H86" stroke="#fff" stroke-width="7"/>',
    "star": '<path d="M50 12 L60 38 L88 38 L65 55 L74 83 L50 66 L26 83 L35 55 L12 38 L40 38 Z" fill="#fff"/>',
    "burst": '<path d="M50 10 L57 38 L86 30 L64 50 L86 70 L57 62 L50 90 L43 62 L14 70 L36 50 L14 30 L43 38 Z" fill="#fff"/>',
    "clock": '<circle cx="50" cy="50" r="32" fill="none" stroke="#fff" stroke-width="7"/><path d="M50 30 V50 L64 60" stroke="#fff" stroke-width="7" fill="none" stroke-linecap="round"/>',
    "bounce": '<path d="M14 70 L38 30 L62 70 L86 30" stroke="#fff" stroke-width="8" fill="none" stroke-linejoin="round"/><circle cx="86" cy="30" r="7" fill="#fff"/>',
    "rocket": '<path d="M50 10 C66 24 68 50 62 70 H38 C32 50 34 24 50 10 Z" fill="#fff"/><path d="M38 62 L24 80 L40 74 Z M62 62 L76 80 L60 74 Z" fill="#fff"/><circle cx="50" cy="38" r="7" fill="#0a1430"/>',
    "shield": '<path d="M50 12 L82 24 V48 C82 68 68 82 50 90 C32 82 18 68 18 48 V24 Z" fill="#fff"/>',
    "armor": '<path d="M50 12 L82 24 V48 C82 68 68 82 50 90 C32 82 18 68 18 48 V24 Z" fill="none" stroke="#fff" stroke-width="7"/><path d="M34 44 H66 M34 58 H66" stroke="#fff" stroke-width="7"/>',
    "field": '<circle cx="50" cy="50" r="34" fill="none" stroke="#fff" stroke-width="5" stroke-dasharray="8 6"/><circle cx="50" cy="50" r="16" fill="#fff"/>',
    "wrench": '<path d="M66 14 A18 18 0 0 0 48 38 L18 68 L30 80 L60 50 A18 18 0 0 0 84 32 L72 40 L62 36 L58 26 Z" fill="#fff"/>',
    "engine": '<path d="M30 20 H70 L62 60 H38 Z" fill="#fff"/><path d="M38 66 L50 92 L62 66 Z" fill="#ffd36b"/>',
    "coin": '<circle cx="50" cy="50" r="32" fill="none" stroke="#fff" stroke-width="7"/><path d="M50 28 V72 M40 38 H58 A8 8 0 0 1 58 54 H42 A8 8 0 0 0 42 66 H60" stroke="#fff" stroke-width="6" fill="none"/>',
    "convert": '<path d="M24 40 A28 28 0 0 1 76 40" stroke="#fff" stroke-width="7" fill="none"/><path d="M70 28 L80 42 L64 44 Z" fill="#fff"/><path d="M76 60 A28 28 0 0 1 24 60" stroke="#fff" stroke-width="7" fill="none"/><path d="M30 72 L20 58 L36 56 Z" fill="#fff"/>',
    "tag": '<path d="M18 50 L48 20 H80 V52 L50 82 Z" fill="#fff"/><circle cx="66" cy="34" r="6" fill="#0a1430"/>',
    "crystal": '<path d="M50 10 L78 40 L50 90 L22 40 Z" fill="#fff"/><path d="M22 40 H78 M50 10 L40 40 L50 90 L60 40 Z" stroke="#0a1430" stroke-width="3" fill="none"/>',
    "ore": '<path d="M20 62 L34 30 L60 22 L82 44 L74 74 L44 82 Z" fill="#fff"/><path d="M34 30 L48 52 L74 74 M48 52 L20 62 M48 52 L60 22" stroke="#0a1430" stroke-width="3" fill="none"/>',
    "chip": '<rect x="28" y="28" width="44" height="44" rx="6" fill="#fff"/><path d="M36 18 V28 M50 18 V28 M64 18 V28 M36 72 V82 M50 72 V82 M64 72 V82 M18 36 H28 M18 50 H28 M18 64 H28 M72 36 H82 M72 50 H82 M72 64 H82" stroke="#fff" stroke-width="5"/><rect x="40" y="40" width="20" height="20" fill="#0a1430"/>',
    "hole": '<circle cx="50" cy="50" r="34" fill="none" stroke="#fff" stroke-width="4"/><circle cx="50" cy="50" r="24" fill="none" stroke="#fff" stroke-width="4" opacity="0.7"/><circle cx="50" cy="50" r="14" fill="#000" stroke="#fff" stroke-width="3"/>',
    "chain": '<path d="M20 20 L44 42 L32 50 L60 78 L52 84 L84 86 L76 56 L70 64 L46 40 L58 32 Z" fill="#fff"/>',
    "beam": '<path d="M20 30 L80 50 L20 70 Z" fill="#fff"/><rect x="10" y="44" width="80" height="12" rx="6" fill="#fff" opacity="0.8"/>',
    "nova": '<circle cx="50" cy="50" r="18" fill="#fff"/><path d="M50 8 V24 M50 76 V92 M8 50 H24 M76 50 H92 M20 20 L32 32 M68 68 L80 80 M80 20 L68 32 M32 68 L20 80" stroke="#fff" stroke-width="6" stroke-linecap="round"/>',
    "pulse": '<path d="M10 50 H28 L36 26 L48 76 L58 36 L66 50 H90" stroke="#fff" stroke-width="7" fill="none" stroke-linejoin="round"/>',
    "reload": '<path d="M74 36 A28 28 0 1 0 78 56" stroke="#fff" stroke-width="8" fill="none"/><path d="M66 22 L82 36 L62 42 Z" fill="#fff"/>',
    "hexshield": '<path d="M50 10 L84 30 V70 L50 90 L16 70 V30 Z" fill="none" stroke="#fff" stroke-width="7"/><path d="M50 30 L66 40 V60 L50 70 L34 60 V40 Z" fill="#fff"/>',
    "captain": '<path d="M20 42 L50 24 L80 42 L74 50 H26 Z" fill="#fff"/><circle cx="50" cy="66" r="16" fill="#fff"/>',
    "radar": '<path d="M50 80 A30 30 0 0 1 20 50" stroke="#fff" stroke-width="6" fill="none"/><path d="M50 66 A16 16 0 0 1 34 50" stroke="#fff" stroke-width="6" fill="none"/><path d="M50 50 L80 20" stroke="#fff" stroke-width="6"/><circle cx="50" cy="50" r="6" fill="#fff"/>',
    "jump": '<path d="M14 70 Q50 10 86 70" stroke="#fff" stroke-width="7" fill="none" stroke-dasharray="10 6"/><path d="M76 54 L88 74 L66 72 Z" fill="#fff"/>',
    "magnet": '<path d="M26 20 V54 A24 24 0 0 0 74 54 V20 H60 V54 A10 10 0 0 1 40 54 V20 Z" fill="#fff"/>',
    "slow": '<circle cx="50" cy="50" r="32" fill="none" stroke="#fff" stroke-width="6"/><path d="M38 34 V66 M62 34 V66" stroke="#fff" stroke-width="9"/>',
    "gear": '<circle cx="50" cy="50" r="22" fill="none" stroke="#fff" stroke-width="12" stroke-dasharray="9 5"/><circle cx="50" cy="50" r="12" fill="#fff"/>',
    "lock": '<rect x="26" y="44" width="48" height="38" rx="6" fill="#fff"/><path d="M36 44 V32 A14 14 0 0 1 64 32 V44" stroke="#fff" stroke-width="8" fill="none"/>',
    "device": '<rect x="30" y="12" width="40" height="76" rx="8" fill="#fff"/><rect x="36" y="22" width="28" height="52" rx="3" fill="#0a1430"/><circle cx="50" cy="81" r="3.5" fill="#0a1430"/>',
    "cloud": '<path d="M28 74 A16 16 0 0 1 26 42 A22 22 0 0 1 68 34 A18 18 0 0 1 74 74 Z" fill="#fff"/><path d="M50 46 V66 M41 57 L50 66 L59 57" stroke="#0a1430" stroke-width="6" fill="none" stroke-linecap="round" stroke-linejoin="round"/>',
    "arrow-up": '<path d="M50 12 L82 48 H62 V88 H38 V48 H18 Z" fill="#ffd36b"/>',
    "arrow-down": '<path d="M50 88 L82 52 H62 V12 H38 V52 H18 Z" fill="#ffd36b"/>',
    "skull": '<circle cx="50" cy="44" r="28" fill="#fff"/><rect x="36" y="64" width="28" height="18" rx="4" fill="#fff"/><circle cx="40" cy="44" r="8" fill="#0a1430"/><circle cx="60" cy="44" r="8" fill="#0a1430"/>',
    "pause": '<rect x="30" y="24" width="14" height="52" rx="4" fill="#fff"/><rect x="56" y="24" width="14" height="52" rx="4" fill="#fff"/>',
    "play": '<path d="M34 22 L78 50 L34 78 Z" fill="#fff"/>',
    "minus": '<rect x="22" y="44" width="56" height="12" rx="6" fill="#fff"/>',
    "plus": '<rect x="22" y="44" width="56" height="12" rx="6" fill="#fff"/><rect x="44" y="22" width="12" height="56" rx="6" fill="#fff"/>',
    "menu": '<rect x="22" y="28" width="56" height="9" rx="4" fill="#fff"/><rect x="22" y="46" width="56" height="9" rx="4" fill="#fff"/><rect x="22" y="64" width="56" height="9" rx="4" fill="#fff"/>',
    "heart": '<path d="M50 84 L18 52 A18 18 0 0 1 50 26 A18 18 0 0 1 82 52 Z" fill="#fff"/>',
    "cards": '<rect x="22" y="20" width="38" height="54" rx="6" fill="#fff" opacity="0.6" transform="rotate(-12 41 47)"/><rect x="40" y="26" width="38" height="54" rx="6" fill="#fff"/>',
    "pirate": '<path d="M16 60 L50 22 L84 60 L70 78 H30 Z" fill="#fff"/><circle cx="50" cy="54" r="8" fill="#0a1430"/>',
    "hoplite": '<path d="M50 10 L76 36 V70 L50 90 L24 70 V36 Z" fill="#fff"/><path d="M36 44 H64 V52 H36 Z" fill="#0a1430"/>',
}

GROUPS = {"Attack": ("#ff6b5a", "#7a1622"), "Protection": ("#55b8ff", "#12306e"), "Economy": ("#7ee08a", "#11533a")}

UPGRADES = {
    "Attack": {"BlasterPower": "bolt", "BlasterRateOfFire": "gun", "TwinGuns": "twin", "CriticalShot": "crosshair",
               "CriticalAttackPower": "burst", "RapidFire": "star", "DurationOfFire": "clock", "Ricochet": "bounce",
               "RicochetPower": "bounce", "GuidanceSystem": "rocket", "InertProjectiles": "slow"},
    "Protection": {"HardArmor": "armor", "IonField": "field", "RepairDrones": "wrench", "JetEngines": "engine",
                   "ProtectiveField": "shield", "StarFury": "star"},
    "Economy": {"CollectingCreditsAfterWave": "coin", "CollectingPalladiumAfterWave": "crystal", "CreditConverter": "convert",
                "PalladiumConverter": "convert", "CheapArmor": "tag", "CheapWeapons": "tag"},
}

ABILITIES = {"EmmyImpulse": ("pulse", "#b98cff", "#3a1670"), "ReloadMaster": ("reload", "#ffd36b", "#6a4a0e"),
             "HeavyDefensiveField": ("hexshield", "#55b8ff", "#12306e"), "SuperNova": ("nova", "#ff9d4d", "#7a2c10"),
             "ChainLightning": ("chain", "#8ef0ff", "#124c6e"), "BlackHoleGenerator": ("hole", "#9a7dff", "#170c40"),
             "StarDestroyer": ("beam", "#ff5a8a", "#6e1236")}

CARDS = {"ExperiencedCaptain": "captain", "ExperiencedGuidance": "crosshair", "HeavyDutyHousing": "armor",
         "HeavyGuns": "gun", "HyperJump": "jump", "ImprovedRadar": "radar", "ImprovedReloadSystem": "reload",
         "SalesRepresentative": "tag", "ScrapMetalCollector": "magnet", "SlowingField": "slow", "TeamOfEngineers": "gear"}

CURRENCIES = {"Credits": ("coin", "#ffd36b", "#6a4a0e"), "Palladium": ("crystal", "#7ee0ff", "#134a6a"),
              "StarOre": ("ore", "#ff9d4d", "#6a2a0e"), "AIMemoryBlock": ("chip", "#b98cff", "#3a1670")}

BOSSES = {"PirateFleet": ("pirate", "#ff6b5a", "#3a0a14"), "SpaceHoplite": ("hoplite", "#ffd36b", "#3a2a0a")}

# The save choice: where a progress lives, and the arrows between the two cards.
SAVES = {"SaveLocal": ("device", "#7ee0ff", "#134a6a"), "SaveRemote": ("cloud", "#b98cff", "#3a1670")}

UI = {"Pause": "pause", "Play": "play", "Minus": "minus", "Plus": "plus", "Menu": "menu", "Heart": "heart",
      "Damage": "bolt", "Regeneration": "wrench", "Cards": "cards", "Skull": "skull", "Lock": "lock"}


def tile(glyph, light, dark, rounded=True):
    shape = '<rect x="2" y="2" width="96" height="96" rx="22"' if rounded else '<circle cx="50" cy="50" r="48"'
    return (
        '<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 100 100">'
        '<defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1">'
        f'<stop offset="0" stop-color="{light}"/><stop offset="1" stop-color="{dark}"/></linearGradient></defs>'
        f'{shape} fill="url(#g)" stroke="#ffffff" stroke-opacity="0.35" stroke-width="3"/>'
        f'<g transform="translate(14 14) scale(0.72)">{GLYPHS[glyph]}</g></svg>'
    )


def bare(glyph):
    return (
        '<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 100 100">'
        f'{GLYPHS[glyph]}</svg>'
    )


def emit(relative, svg, size):
    svg_path = os.path.join(SVG_DIR, relative + ".svg")
    png_path = os.path.join(OUT, relative + ".png")
    os.makedirs(os.path.dirname(svg_path), exist_ok=True)
    os.makedirs(os.path.dirname(png_path), exist_ok=True)
    with open(svg_path, "w", encoding="utf-8") as handle:
        handle.write(svg)
    subprocess.run(["rsvg-convert", "-w", str(size), "-h", str(size), "-o", png_path, svg_path], check=True)


def main():
    for group, upgrades in UPGRADES.items():
        light, dark = GROUPS[group]
        for name, glyph in upgrades.items():
            emit(f"UI/Shop/Icons/{group}/{name}", tile(glyph, light, dark), 160)
    for name, (glyph, light, dark) in ABILITIES.items():
        emit(f"Icons/{name}", tile(glyph, light, dark, rounded=False), 192)
    for name, glyph in CARDS.items():
        emit(f"MenuScene/Card/Icons/{name}", tile(glyph, "#ffb86b", "#3a2150"), 192)
    for name, (glyph, light, dark) in CURRENCIES.items():
        emit(f"UI/Currency/{name}", tile(glyph, light, dark, rounded=False), 96)
    for name, (glyph, light, dark) in BOSSES.items():
        emit(f"UI/Bosses/{name}", tile(glyph, light, dark), 256)
    for name, glyph in UI.items():
        emit(f"UI/Buttons/{name}", bare(glyph), 96)
    for name, (glyph, light, dark) in SAVES.items():
        emit(f"UI/Saves/{name}", tile(glyph, light, dark), 128)
    for name in ("ArrowUp", "ArrowDown"):
        emit(f"UI/Saves/{name}", bare("arrow-up" if name == "ArrowUp" else "arrow-down"), 96)


if __name__ == "__main__":
    main()
