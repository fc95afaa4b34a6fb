#!/usr/bin/env python3
"""Kills the real game with SIGKILL while the demo player holds the city's build button, again and again, and
checks each time that the coins on disk plus the coins spent on the city never dropped.

Usage (from the project root): python3 bench/kill-trials.py [TRIALS] [--build] [--any]
Each trial starts on a fresh data folder holding COINS coins, waits until the balance on disk has dropped
(the first build tick landed), lets a random 0-250 ms pass (the demo player buys object after object
meanwhile), kills the process and reads prefs.json back. A kill counts as one during a hold when the file it
left shows an object partly paid for; trials go on until TRIALS such kills (with --any: TRIALS kills of any
kind, for a build that does not save the object's payment while the button is held).
"""
import json, os, random, shutil, signal, subprocess, sys, tempfile, time

COINS = 15000
ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DLL = os.path.join(ROOT, "src", "Tintfall.Desktop", "bin", "Release", "net10.0", "Tintfall.dll")


def seed(folder):
    strings = {
        "PROOOSDISFREE": json.dumps({"Coins": COINS}, separators=(",", ":")),
        "GaPRRRReeppepSR": json.dumps({"Level": 3, "Score": 0, "CityPlayed": True}, separators=(",", ":")),
    }
    with open(os.path.join(folder, "prefs.json"), "w") as f:
        json.dump({"ints": {"PrivacyAccepted": 1}, "floats": {}, "strings": strings}, f)


def on_disk(folder):
    """Coins + spent coins and whether an object is partly paid, or None while the file is not there."""
    try:
        with open(os.path.join(folder, "prefs.json"), "rb") as f:
            data = json.loads(f.read())
    except FileNotFoundError:
        return None
    strings = data.get("strings", {})
    coins = json.loads(strings.get("PROOOSDISFREE", "{}")).get("Coins", 0)
    city = json.loads(strings.get("CiidasidaRepsty", '{"Areas":[]}'))
    spent = sum(o.get("SpentCoins", 0) for a in city.get("Areas", []) for o in a.get("Objects", []))
    # An object partly paid while coins are left: the kill came while the button was held and the ticker ran.
    partly = coins > 0 and any(0 < o.get("SpentCoins", 0) and not o.get("IsBought") for a in city.get("Areas", []) for o in a.get("Objects", []))
    return coins + spent, spent, partly


def trial(rng):
    folder = tempfile.mkdtemp(prefix="tintfall-kill-")
    try:
        seed(folder)
        process = subprocess.Popen(["dotnet", DLL, "--headless", "--autoplay", "--scene", "City", "--offline", "--data-dir", folder],
                                   stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        deadline = time.monotonic() + 60
        seen = None
        while time.monotonic() < deadline:
            try:
                seen = on_disk(folder)
            except (ValueError, KeyError):
                # A torn file would be a failure of its own: a write is never seen half done.
                process.kill()
                return "torn", None
            if seen and seen[0] - seen[1] < COINS:
                break
            time.sleep(0.0005)
        else:
            process.kill()
            return "no-hold", None
        time.sleep(rng.uniform(0, 0.25))
        os.kill(process.pid, signal.SIGKILL)
        process.wait()
        after = on_disk(folder)
        if after is None:
            return "lost-file", None
        return ("ok" if after[0] >= COINS else "lost-coins"), (COINS - after[0], after[1], after[2])
    finally:
        shutil.rmtree(folder, ignore_errors=True)


def main():
    trials = int(sys.argv[1]) if len(sys.argv) > 1 and sys.argv[1].isdigit() else 200
    if "--build" in sys.argv or not os.path.exists(DLL):
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "Tintfall.Desktop"), "-c", "Release", "-v", "q", "-nologo"], check=True)
    rng = random.Random()
    counts, losses, spent, kills, holds = {}, [], [], 0, 0
    while (holds if "--any" not in sys.argv else kills) < trials and kills < trials * 4:
        outcome, detail = trial(rng)
        kills += 1
        during = bool(detail and detail[2])
        holds += during
        counts[outcome] = counts.get(outcome, 0) + 1
        if detail:
            spent.append(detail[1])
            if detail[0] > 0:
                losses.append(detail[0])
        print(f"kill {kills}: {outcome}{' during a hold' if during else ''} {detail[:2] if detail else ''}", flush=True)
    median = sorted(losses)[len(losses) // 2] if losses else 0
    print(f"kills: {kills} ({holds} during a hold); " + ", ".join(f"{k}={v}" for k, v in sorted(counts.items()))
          + f"; coins + spent coins dropped in {len(losses)} (median {median}, worst {max(losses) if losses else 0})")
    return 0 if counts.get("ok", 0) == kills else 1

if __name__ == "__main__":
    sys.exit(main())
