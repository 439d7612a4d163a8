#!/usr/bin/env python3
"""Kills the game at random moments and checks that the save always comes back whole.

    dotnet build -c Release src/Soakworks
    python3 tools/kill_harness.py [--rounds 100] [--seed 1] [--max-wait 3.0] [--keep]

Each round starts the headless game with the autoplay bot on one save folder (the rounds carry the same save
on, so it grows through the map's progress; every --fresh-every rounds it starts again from nothing), waits a random time (from the start-up to a few seconds of play:
kills land while the save opens, while it commits, while the bot pays into a ring), sends kill -9, copies the
files exactly as the kill left them, and checks them with save_check.py: SQLite's integrity check, records that
agree with each other, and a restart of the game that loads the same balance, open facilities and open areas as
the copy holds. Prints one line per round and a summary; exit code 0 only when every round passed.
"""
import argparse
import os
import random
import shutil
import signal
import subprocess
import sys
import tempfile
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import save_check  # noqa: E402


def main():
    parser = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    parser.add_argument("--rounds", type=int, default=100)
    parser.add_argument("--seed", type=int, default=1, help="seed of the kill moments and of the bot")
    parser.add_argument("--min-wait", type=float, default=0.05, help="shortest run before the kill (s)")
    parser.add_argument("--max-wait", type=float, default=3.0, help="longest run before the kill (s)")
    parser.add_argument("--fresh-every", type=int, default=25,
                        help="start a new save every N rounds, so kills keep landing in the early game's payments")
    parser.add_argument("--map", default="Scene1")
    parser.add_argument("--game", default=save_check.default_game())
    parser.add_argument("--keep", action="store_true", help="keep the work folder (printed at the end)")
    args = parser.parse_args()
    if not os.path.exists(args.game):
        sys.exit(f"kill_harness: {args.game} is missing; build it first: dotnet build -c Release src/Soakworks")

    rng = random.Random(args.seed)
    work = tempfile.mkdtemp(prefix="soakworks-kill-")
    save = os.path.join(work, "save")
    passed = 0
    try:
        for n in range(1, args.rounds + 1):
            if args.fresh_every > 0 and n > 1 and (n - 1) % args.fresh_every == 0:
                shutil.rmtree(save, ignore_errors=True)
            wait = rng.uniform(args.min_wait, args.max_wait)
            game = subprocess.Popen(["dotnet", args.game, "--headless", "--autoplay", "--map", args.map,
                                     "--data-dir", save, "--seed", str(args.seed * 1000 + n)],
                                    stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
            time.sleep(wait)
            alive = game.poll() is None
            if alive:
                game.send_signal(signal.SIGKILL)
            game.wait()
            round_dir = os.path.join(work, f"round{n:03}")
            save_check.snapshot(save, os.path.join(round_dir, "killed"))
            faults, disk = save_check.check(save, args.map, args.game, round_dir)
            if not alive:
                faults.insert(0, f"the game had already ended (exit {game.returncode}) before the kill")
            if faults:
                print(f"round {n:3}: killed after {wait:.2f} s: FAILED")
                for f in faults:
                    print("           " + f)
            else:
                passed += 1
                shutil.rmtree(round_dir, ignore_errors=True)
                print(f"round {n:3}: killed after {wait:.2f} s: balance {disk['balance']}, "
                      f"{len(disk['facilities'])} facilities and {len(disk['areas'])} areas open, {disk['rows']} rows: ok")
            sys.stdout.flush()
    finally:
        if args.keep or passed < args.rounds:
            print(f"work folder kept: {work}")
        else:
            shutil.rmtree(work, ignore_errors=True)
    print(f"{passed} of {args.rounds} rounds passed")
    sys.exit(0 if passed == args.rounds else 1)


if __name__ == "__main__":
    main()
