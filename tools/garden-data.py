#!/usr/bin/env python3
"""Write a data folder for looking at the base in the window: tutorial done, both tools bought, seeds
in the bar and the six pots at six stages (locked, empty, sown, growing, ready green, ready purple).

    tools/garden-data.py /tmp/qv-grow
    dotnet run --project src/Quorvane.Desktop -- --scene 2 --data-dir /tmp/qv-grow --screenshot /tmp/g.png --frames 120

Pass --fresh for only the keys (every pot locked). Pass --workshop as well to have both stations bought,
6 bags on the packing table and harvest and ingredients in the bar (4 GreenAid, 2 PurpleAid, 2 Zap,
2 Energex, 1 Minty), for trying the stations. It writes the game's ordinary preferences file; the game has
no cheat of its own.
"""
import json, os, sys

def pot(state, water, scale, seed=0):
    return json.dumps({"state": state, "waterLevel": water, "growthScale": scale, "sowedSeedType": seed},
                      separators=(",", ":"))

def main():
    args = [a for a in sys.argv[1:] if not a.startswith("--")]
    if len(args) != 1:
        sys.exit(__doc__)
    folder = args[0]
    ints = {"TutPlayed": 1, "TutPlayed2": 1, "1stTimePlayed": 1, "firstTimeUpdate": 1, "Coins": 500,
            "Purchase_Watering Can": 1, "Purchase_Plant Cutter": 1, "Purchase_Plant Seeds": 6}
    texts = {"InventoryData": json.dumps({"items": [
        {"itemType": 21, "quantity": 5, "itemData": {"type": 21, "category": 5, "displayName": "Green Seeds", "isStackable": True, "maxStackSize": 99}},
        {"itemType": 22, "quantity": 5, "itemData": {"type": 22, "category": 5, "displayName": "Purple Seeds", "isStackable": True, "maxStackSize": 99}},
    ]}, separators=(",", ":"))}
    if "--workshop" in sys.argv:
        ints.update({"Purchase_Mixing Station": 1, "Purchase_Packaging Station": 1, "Purchase_Plastic Bag": 6, "TotalDays": 4})
        # GreenAid, PurpleAid, Zap, Energex, Minty; the game fills in each kind's catalogue entry.
        texts["InventoryData"] = json.dumps({"items": [{"itemType": t, "quantity": n} for t, n in
                                                       ((6, 4), (29, 2), (16, 2), (13, 2), (17, 1))]}, separators=(",", ":"))
    if "--fresh" not in sys.argv:
        texts.update({"1": pot(1, 0, 0), "2": pot(3, 0, 0), "3": pot(4, 80, 0.45, 1),
                      "4": pot(5, 10, 1, 0), "5": pot(5, 10, 1, 1)})
    os.makedirs(folder, exist_ok=True)
    with open(os.path.join(folder, "preferences.json"), "w") as f:
        json.dump({"version": 1, "ints": ints, "floats": {}, "texts": texts}, f, indent=2)
    print("wrote", os.path.join(folder, "preferences.json"))

main()
