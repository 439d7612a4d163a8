#!/usr/bin/env python3
"""Runs the game on a tiny disk that fills up, and checks that it keeps running and that the save stays one
consistent state. Needs root (it mounts a tmpfs) and the Release build:

    dotnet build -c Release src/Soakworks
    sudo python3 tools/disk_full_check.py [--size 2m]

Three runs of the headless game with the autoplay bot, on one save on a fresh tmpfs of --size:
  1. alone: the save's own journal grows until the disk is full; the game must fold the journal in and go on;
  2. a filler file takes every free byte while the game plays (and what the game frees); a few seconds later the tmpfs is remounted with
     room to spare. The game must go on, say once that the save refuses writes and once that it accepts them
     again, and end its run normally;
  3. the disk is filled again and the game is killed (kill -9) while its writes are refused; room is made.
After each run save_check.py checks the save (integrity, records that agree, a restart that loads exactly what
is on disk). Exit code 0 when all three hold.
"""
import argparse
import errno
import os
import shutil
import signal
import subprocess
import sys
import tempfile
import threading
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import save_check  # noqa: E402

REFUSED = "refuses writes"
ACCEPTED = "accepts writes again"


class Filler:
    """Another program eating the disk: takes every free byte, and keeps taking what the game frees (a folded-in
    journal) until it is stopped. Its file stays until it is removed."""

    def __init__(self, folder):
        self.path = os.path.join(folder, "filler")
        self._stop = threading.Event()
        self._thread = threading.Thread(target=self._run, daemon=True)
        self._thread.start()

    def _run(self):
        block = b"\0" * 4096
        with open(self.path, "wb", buffering=0) as f:
            while not self._stop.is_set():
                try:
                    f.write(block)
                except OSError as e:
                    if e.errno != errno.ENOSPC:
                        raise
                    time.sleep(0.002)

    def stop(self):
        self._stop.set()
        self._thread.join()

    def remove(self):
        self.stop()
        os.remove(self.path)


def start(game, save, seconds, log, report):
    return subprocess.Popen(["dotnet", game, "--headless", "--autoplay", "--map", "Scene1", "--data-dir", save,
                             "--seconds", str(seconds), "--report", report],
                            stdout=log, stderr=subprocess.STDOUT)


def lines_of(path):
    with open(path, encoding="utf-8", errors="replace") as f:
        return f.read().splitlines()


def main():
    parser = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    parser.add_argument("--size", default="2m", help="size of the tmpfs (default 2m)")
    parser.add_argument("--game", default=save_check.default_game())
    args = parser.parse_args()
    if os.geteuid() != 0:
        sys.exit("disk_full_check: needs root to mount a tmpfs (run it with sudo)")
    if not os.path.exists(args.game):
        sys.exit(f"disk_full_check: {args.game} is missing; build it first: dotnet build -c Release src/Soakworks")

    work = tempfile.mkdtemp(prefix="soakworks-diskfull-")
    mnt = os.path.join(work, "mnt")
    os.makedirs(mnt)
    subprocess.run(["mount", "-t", "tmpfs", "-o", f"size={args.size}", "tmpfs", mnt], check=True)
    save = os.path.join(mnt, "save")
    faults = []

    def check_save(label):
        found, disk = save_check.check(save, "Scene1", args.game, os.path.join(work, label))
        for f in found:
            faults.append(f"{label}: {f}")
        print(f"{label}: save after the run: balance {disk['balance']}, {len(disk['facilities'])} facilities and "
              f"{len(disk['areas'])} areas open: " + ("consistent" if not found else "FAULTS: " + "; ".join(found)))

    try:
        # 1. The game alone on the small disk for an hour of game time.
        log_path = os.path.join(work, "run1.log")
        with open(log_path, "w") as log:
            code = start(args.game, save, 3600, log, os.path.join(work, "run1.json")).wait()
        if code != 0:
            faults.append(f"run 1: the game exited {code}: " + " | ".join(lines_of(log_path)[-3:]))
        print(f"run 1 (alone on {args.size}): exit {code}, {sum(REFUSED in l for l in lines_of(log_path))} refusal lines")
        check_save("run 1")

        # 2. Full disk while playing, then room again.
        subprocess.run(["mount", "-o", f"remount,size={args.size}", mnt], check=True)
        log_path = os.path.join(work, "run2.log")
        with open(log_path, "w") as log:
            game = start(args.game, save, 7200, log, os.path.join(work, "run2.json"))
            time.sleep(1.5)
            filler = Filler(mnt)
            time.sleep(4)
            alive_full = game.poll() is None
            filler.stop()
            subprocess.run(["mount", "-o", "remount,size=64m", mnt], check=True)
            time.sleep(3)
            code = game.wait()
        out = lines_of(log_path)
        refused = sum(REFUSED in l for l in out)
        accepted = sum(ACCEPTED in l for l in out)
        print(f"run 2 (filled, then remounted with space): running while full: {alive_full}, exit {code}, "
              f"{refused} refusal line(s), {accepted} recovery line(s)")
        if not alive_full:
            faults.append("run 2: the game stopped while the disk was full")
        if code != 0:
            faults.append(f"run 2: the game exited {code}: " + " | ".join(out[-3:]))
        if refused != 1 or accepted != 1:
            faults.append(f"run 2: expected one refusal line and one recovery line, got {refused} and {accepted}: "
                          + " | ".join(l for l in out if REFUSED in l or ACCEPTED in l))
        if any("threw" in l or "Unhandled" in l for l in out):
            faults.append("run 2: " + next(l for l in out if "threw" in l or "Unhandled" in l))
        check_save("run 2")

        # 3. Killed while the disk is full; then room is made.
        filler.remove()
        subprocess.run(["mount", "-o", f"remount,size={args.size}", mnt], check=True)
        log_path = os.path.join(work, "run3.log")
        with open(log_path, "w") as log:
            game = start(args.game, save, 7200, log, os.path.join(work, "run3.json"))
            time.sleep(1.5)
            filler = Filler(mnt)
            time.sleep(3)
            alive_full = game.poll() is None
            game.send_signal(signal.SIGKILL)
            game.wait()
        filler.remove()
        subprocess.run(["mount", "-o", "remount,size=64m", mnt], check=True)
        print(f"run 3 (killed while full): running until the kill: {alive_full}")
        if not alive_full:
            faults.append("run 3: the game stopped while the disk was full")
        check_save("run 3")
    finally:
        subprocess.run(["umount", mnt], check=False)
        if faults:
            print(f"logs kept in {work}")
        else:
            shutil.rmtree(work, ignore_errors=True)

    for f in faults:
        print("fault: " + f)
    print("disk-full check: " + ("passed" if not faults else f"{len(faults)} faults"))
    sys.exit(1 if faults else 0)


if __name__ == "__main__":
    main()
