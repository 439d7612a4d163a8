#!/usr/bin/env python3
"""Checks a Soakworks save folder: the file is sound, its records agree with each other, and the game loads
exactly what is on disk. Used by kill_harness.py and disk_full_check.py; also runs on its own:

    python3 tools/save_check.py SAVE_DIR [--map Scene1] [--game path/to/Soakworks.dll]

What it checks, on a copy of the files as they are (so the folder itself is not folded in by the check):
  - SQLite's integrity_check is "ok" and the file carries the game's application_id;
  - every record of the map is readable JSON; every open facility stands in an open area (or in the hall);
    every open area's predecessor is open; needMoney lies between 0 and the price; the balance is not negative;
  - the game started on the folder until the map is in play (no bot) reports the same balance, the same open facilities and the
    same number of open areas as the copy holds, with no warning about damage or unreadable values.
Exit code 0 when everything holds, 1 with one line per fault otherwise.
"""
import argparse
import json
import os
import shutil
import sqlite3
import subprocess
import sys
import tempfile

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_data_assets import AREA_TYPES, KINDS, strip_comments  # noqa: E402

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
APPLICATION_ID = 0x534F414B
START_MONEY = {"Scene1": 80}
FILES = ["soakworks.db", "soakworks.db-wal", "soakworks.db-shm"]
# The loading screen stays 2.2 s (132 frames); a few frames more and the map is in play with what it loaded.
CHECK_FRAMES = 140
# Lines the game prints when a save is not as it left it.
BAD_LINES = ["damaged", "unreadable", "unknown form", "not valid UTF-8", "out of range", "refuses writes", "threw"]


def default_game():
    return os.path.join(ROOT, "src", "Soakworks", "bin", "Release", "net10.0", "Soakworks.dll")


def map_layout(map_name):
    """Save key -> (object name, area name or None, price, 'facility' or 'area'), and area predecessors."""
    with open(os.path.join(ROOT, "assets", "maps", map_name + ".json"), encoding="utf-8") as f:
        doc = json.loads(strip_comments(f.read()))
    keys, predecessor = {}, {}
    for a in doc.get("areas", []):
        area_type = a.get("areaType", "Floor")
        if area_type in AREA_TYPES and isinstance(a.get("number"), int):
            keys[f"{area_type}{a['number']}"] = (a.get("name"), None, a.get("price", 0), "area")
            predecessor[a.get("name")] = a.get("predecessor")
    for o in doc.get("objects", []):
        prefab = o.get("prefab")
        kind = prefab if prefab in KINDS else (o.get("facilityType") if prefab == "Facility" else None)
        if kind in KINDS and isinstance(o.get("number"), int):
            keys[f"{kind}{o['number']}"] = (o.get("name", f"{kind}{o['number']}"), o.get("area"), o.get("price", 0), "facility")
    return keys, predecessor


def snapshot(save_dir, into):
    """Copies the save's files as they are (what a kill leaves) into the folder `into`."""
    os.makedirs(into, exist_ok=True)
    for name in FILES:
        target = os.path.join(into, name)
        if os.path.exists(target):
            os.remove(target)
        source = os.path.join(save_dir, name)
        if os.path.exists(source):
            shutil.copyfile(source, target)


def read_state(snapshot_dir, map_name):
    """What the copied files hold: (faults, state) with state = balance, open facility names, open area names."""
    faults = []
    db = os.path.join(snapshot_dir, "soakworks.db")
    if not os.path.exists(db):
        return faults, {"balance": START_MONEY.get(map_name, 2000), "facilities": set(), "areas": set(), "rows": 0}
    con = sqlite3.connect(db)
    try:
        check = con.execute("PRAGMA integrity_check").fetchone()[0]
        if check != "ok":
            faults.append(f"integrity check: {check}")
        app = con.execute("PRAGMA application_id").fetchone()[0]
        has_table = con.execute("SELECT count(*) FROM sqlite_master WHERE name = 'kv'").fetchone()[0] > 0
        # A kill between making the file and making its table leaves an empty save: the game starts afresh.
        rows = con.execute("SELECT key, kind, value FROM kv").fetchall() if has_table else []
    finally:
        con.close()
    if rows and app != APPLICATION_ID:
        faults.append(f"application_id is {app:#x}, not the game's")
    values = {k: (kind, v) for k, kind, v in rows}
    prefix = map_name + "/"
    balance = START_MONEY.get(map_name, 2000)
    if prefix + "moneyCount" in values:
        kind, v = values[prefix + "moneyCount"]
        if kind != 1 or not isinstance(v, int):
            faults.append(f"moneyCount has kind {kind}: {v!r}")
        else:
            balance = v
    if balance < 0:
        faults.append(f"the balance is negative ({balance})")

    layout, predecessor = map_layout(map_name)
    open_facilities, open_areas, facility_area = set(), set(), {}
    for key, (name, area, price, what) in layout.items():
        if prefix + key not in values:
            continue
        kind, text = values[prefix + key]
        try:
            record = json.loads(text) if kind == 3 else None
        except (TypeError, ValueError) as e:
            faults.append(f"{prefix + key} is not readable JSON ({e})")
            continue
        if not isinstance(record, dict):
            faults.append(f"{prefix + key} is not a record: {text!r}")
            continue
        state = record.get("facilityState" if what == "facility" else "areaState", 0)
        need = record.get("needMoney", 0)
        if not isinstance(need, int) or need < 0 or need > max(price, 0):
            faults.append(f"{prefix + key}: needMoney {need!r} is outside 0..{price}")
        if state != 0:
            (open_facilities if what == "facility" else open_areas).add(name)
            if what == "facility":
                facility_area[name] = area
    for name, area in facility_area.items():
        if area is not None and area not in open_areas:
            faults.append(f"facility {name} is open but its area {area} is locked")
    for name in open_areas:
        before = predecessor.get(name)
        if before is not None and before not in open_areas:
            faults.append(f"area {name} is open but its predecessor {before} is locked")
    return faults, {"balance": balance, "facilities": open_facilities, "areas": open_areas, "rows": len(rows)}


def loaded_state(save_dir, map_name, game, work_dir):
    """Starts the game on the folder until its map is in play: (faults, report)."""
    report = os.path.join(work_dir, "check-report.json")
    if os.path.exists(report):
        os.remove(report)
    run = subprocess.run(["dotnet", game, "--headless", "--map", map_name, "--data-dir", save_dir, "--frames", str(CHECK_FRAMES),
                          "--report", report], capture_output=True, text=True, timeout=120)
    faults = []
    if run.returncode != 0:
        faults.append(f"the game exited {run.returncode} on the save: {(run.stderr or run.stdout).strip()[:300]}")
    for line in (run.stdout + run.stderr).splitlines():
        if any(word in line for word in BAD_LINES):
            faults.append("the game said: " + line.strip())
    if not os.path.exists(report):
        return faults + ["no report was written"], None
    with open(report, encoding="utf-8") as f:
        return faults, json.load(f)


def check(save_dir, map_name="Scene1", game=None, work_dir=None):
    """Every fault of the save in `save_dir` (empty when it is sound) and what it holds."""
    game = game or default_game()
    own_work = work_dir is None
    work_dir = work_dir or tempfile.mkdtemp(prefix="soakworks-check-")
    try:
        copy = os.path.join(work_dir, "copy")
        snapshot(save_dir, copy)
        faults, disk = read_state(copy, map_name)
        more, report = loaded_state(save_dir, map_name, game, work_dir)
        faults += more
        if report is not None:
            if report.get("balance") != disk["balance"]:
                faults.append(f"the game loaded the balance {report.get('balance')}, the disk holds {disk['balance']}")
            loaded = set(report.get("facilityStates", {}).keys())
            if loaded != disk["facilities"]:
                faults.append(f"the game loaded open facilities {sorted(loaded)}, the disk holds {sorted(disk['facilities'])}")
            if report.get("areasOpen") != len(disk["areas"]):
                faults.append(f"the game loaded {report.get('areasOpen')} open areas, the disk holds {len(disk['areas'])}")
        return faults, disk
    finally:
        if own_work:
            shutil.rmtree(work_dir, ignore_errors=True)


def main():
    parser = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    parser.add_argument("save_dir")
    parser.add_argument("--map", default="Scene1")
    parser.add_argument("--game", default=None, help="Soakworks.dll to start (default: the Release build)")
    args = parser.parse_args()
    faults, disk = check(args.save_dir, args.map, args.game)
    for f in faults:
        print("fault: " + f)
    print(f"balance {disk['balance']}, {len(disk['facilities'])} facilities and {len(disk['areas'])} areas open: "
          + ("consistent" if not faults else f"{len(faults)} faults"))
    sys.exit(1 if faults else 0)


if __name__ == "__main__":
    main()
