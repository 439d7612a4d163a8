#!/usr/bin/env python3
"""Writes the facility and area data assets for every facility and area placed on the shipped maps.

    python3 tools/make_data_assets.py          # from the checkout's root

The records' values are overwritten when the game creates a facility or an area (from the save or from the
map's price), so each file holds the record with its neutral values. Existing files are left as they are.
"""
import json
import os
import re
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
MAPS = os.path.join(ROOT, "assets", "maps")
DATA = os.path.join(ROOT, "assets", "data")

# Prefab names of the facility kinds are their kind names; the generic "Facility" prefab names its kind.
KINDS = ["FootBathBucket", "Spa", "DrinkTable", "ShowerRoom", "MassageRoom", "KaraokeMachine",
         "PrivateCinema", "ArcadeMachine", "Buffet", "Sauna"]
AREA_TYPES = ["Floor", "FacilityArea"]

FACILITY_RECORD = {"facilityState": 0, "needStuff": 0, "needMoney": 0, "moneyObjStates": []}
AREA_RECORD = {"areaState": 0, "needMoney": 0}


def strip_comments(text):
    """Map files allow // and /* */ comments and trailing commas; plain JSON for the parser."""
    out, i, n, in_str = [], 0, len(text), False
    while i < n:
        c = text[i]
        if in_str:
            out.append(c)
            if c == "\\" and i + 1 < n:
                out.append(text[i + 1])
                i += 1
            elif c == '"':
                in_str = False
        elif c == '"':
            in_str = True
            out.append(c)
        elif text.startswith("//", i):
            while i < n and text[i] != "\n":
                i += 1
            continue
        elif text.startswith("/*", i):
            end = text.find("*/", i + 2)
            i = n if end < 0 else end + 2
            continue
        else:
            out.append(c)
        i += 1
    return re.sub(r",(\s*[\]}])", r"\1", "".join(out))


def wanted(map_file):
    with open(map_file, encoding="utf-8") as f:
        doc = json.loads(strip_comments(f.read()))
    names = []
    for i, o in enumerate(doc.get("objects", [])):
        prefab = o.get("prefab")
        kind = prefab if prefab in KINDS else (o.get("facilityType") if prefab == "Facility" else None)
        if kind is None:
            continue
        if kind not in KINDS or not isinstance(o.get("number"), int):
            sys.exit(f"{map_file}: objects[{i}] ({prefab}): needs a known kind and a whole 'number'")
        names.append(("FacilityData", f"{kind}Data{o['number']}", FACILITY_RECORD))
    for i, a in enumerate(doc.get("areas", [])):
        area_type = a.get("areaType", "Floor")
        if area_type not in AREA_TYPES or not isinstance(a.get("number"), int):
            sys.exit(f"{map_file}: areas[{i}]: needs a known 'areaType' and a whole 'number'")
        names.append(("AreaData", f"{area_type}Data{a['number']}", AREA_RECORD))
    return names


def main():
    written = 0
    for map_name in sorted(os.listdir(MAPS)):
        if not map_name.endswith(".json"):
            continue
        for folder, name, record in wanted(os.path.join(MAPS, map_name)):
            path = os.path.join(DATA, folder, name + ".json")
            if os.path.exists(path):
                continue
            os.makedirs(os.path.dirname(path), exist_ok=True)
            with open(path, "w", encoding="utf-8", newline="\n") as f:
                f.write(json.dumps(record, indent=2) + "\n")
            written += 1
            print(os.path.relpath(path, ROOT))
    print(f"{written} data assets written")


if __name__ == "__main__":
    main()
