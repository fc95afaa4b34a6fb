#!/usr/bin/env python3
"""Plays the game in real windows as a person would, then checks every recorded attempt headless.

Each session is a virtual screen of its own with a window manager (so the window can lose the focus) and a small
window that takes the focus away when asked. In it the game is started a few times on a fresh data folder, and in
each game a row of attempts is played, every one opening with a flow of its own: a pause by key or by focus loss,
the leaderboard with the name card, the settings and daily cards, full screen by F11 or Alt+Enter and back, a
resized window, a drag after a size change, keys across F11, or the demo handing over to the player. After the flow
the attempt is played out with keys until it ends. Every replay left in the data folders is then played headless
and must come out as recorded.

Usage: bench/windowed-soak.py GAME [SESSIONS] [RUNS] [ATTEMPTS]   (run by bench/windowed-replay-soak.sh)
"""
import json
import os
import signal
import random
import shutil
import subprocess
import sys
import tempfile
import threading
import time

GAME = sys.argv[1]
SESSIONS = int(sys.argv[2]) if len(sys.argv) > 2 else 3
RUNS = int(sys.argv[3]) if len(sys.argv) > 3 else 4
ATTEMPTS = int(sys.argv[4]) if len(sys.argv) > 4 else 6
SCREEN = (1920, 1200)
# Where the menu's buttons sit, as shares of the play area (from its top-left corner).
BUTTONS = {"ranks": (484 / 540, 800 / 960), "settings": (484 / 540, 897 / 960), "daily": (55 / 540, 800 / 960)}
BOARD = (0.5, 0.55)
# Every process started here, so that a soak stopped half-way leaves no screen or game behind.
STARTED = []


def spawn(*args, **kwargs):
    p = subprocess.Popen(*args, **kwargs)
    STARTED.append(p)
    return p


class Session:
    def __init__(self, number, root):
        self.display = f":{60 + number}"
        self.env = dict(os.environ, DISPLAY=self.display)
        self.root = root
        self.number = number
        self.procs = []
        self.window = None
        self.log = []

    def start(self):
        self.procs.append(spawn(["Xvfb", self.display, "-screen", "0", f"{SCREEN[0]}x{SCREEN[1]}x24", "-nolisten", "tcp"],
                                           stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL))
        time.sleep(1.0)
        self.procs.append(spawn(["openbox"], env=self.env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL))
        self.procs.append(spawn(["xmessage", "-geometry", "260x80+1600+40", "focus"], env=self.env,
                                           stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL))
        time.sleep(1.0)
        self.thief = self.search("--name", "^xmessage$") or self.search("--class", "Xmessage")

    def stop(self):
        for p in reversed(self.procs):
            p.terminate()
        for p in self.procs:
            try:
                p.wait(5)
            except subprocess.TimeoutExpired:
                p.kill()

    def xdo(self, *args):
        return subprocess.run(["xdotool", *map(str, args)], env=self.env, capture_output=True, text=True).stdout.strip()

    def search(self, *args):
        out = self.xdo("search", *args)
        return out.splitlines()[0] if out else None

    # The play area of the window now: the largest 9:16 rectangle that fits, centred (as the game draws it).
    def area(self):
        geometry = self.xdo("getwindowgeometry", "--shell", self.window)
        values = dict(line.split("=", 1) for line in geometry.splitlines() if "=" in line)
        w, h = int(values["WIDTH"]), int(values["HEIGHT"])
        if w * 16 > h * 9:
            aw = round(h * 9 / 16)
            return (w - aw) // 2, 0, aw, h
        ah = round(w * 16 / 9)
        return 0, (h - ah) // 2, w, ah

    def point(self, share):
        x, y, w, h = self.area()
        return int(x + share[0] * w), int(y + share[1] * h)

    def focus_game(self):
        self.xdo("windowactivate", "--sync", self.window)

    def click(self, share):
        x, y = self.point(share)
        # Held a little: a click whose press and release both fall between two frames is not seen.
        self.xdo("mousemove", "--window", self.window, x, y, "mousedown", 1, "sleep", 0.07, "mouseup", 1)

    def drag(self, dx, dy=0):
        x, y = self.point(BOARD)
        self.xdo("mousemove", "--window", self.window, x, y, "mousedown", 1)
        for i in range(1, 7):
            self.xdo("mousemove", "--window", self.window, x + dx * i // 6, y + dy * i // 6)
            time.sleep(0.02)
        self.xdo("mouseup", 1)

    def key(self, name, hold=None):
        if hold is None:
            self.xdo("key", name)
        else:
            self.xdo("keydown", name, "sleep", hold, "keyup", name)


def start_play(s, rng):
    if rng.random() < 0.5:
        s.click(BOARD)
    else:
        s.key("space", hold=0.05)
    time.sleep(0.6)


def flow_focus(s, rng):
    start_play(s, rng)
    time.sleep(0.5)
    s.xdo("windowactivate", "--sync", s.thief)
    time.sleep(0.6)
    s.focus_game()
    time.sleep(0.3)
    s.key("p")
    time.sleep(0.3)


def flow_key_pause(s, rng):
    start_play(s, rng)
    s.key("Escape" if rng.random() < 0.5 else "p")
    time.sleep(0.6)
    s.key("p")
    time.sleep(0.3)


def flow_ranks(s, rng):
    s.click(BUTTONS["ranks"])
    time.sleep(0.7)
    # The name card the first time (letters that are also moves), the board straight away after that.
    s.xdo("type", "--delay", 90, rng.choice(["Ada Lee", "wasd", "Dee Dee", "sam"]))
    s.key("Return")
    time.sleep(0.7)
    s.key("Escape")
    time.sleep(0.5)
    start_play(s, rng)


def flow_card(name):
    def flow(s, rng):
        s.click(BUTTONS[name])
        time.sleep(0.7)
        s.key("Escape")
        time.sleep(0.5)
        start_play(s, rng)
    return flow


def flow_f11_drag(s, rng):
    start_play(s, rng)
    s.key("F11", hold=None if rng.random() < 0.5 else 0.06)
    time.sleep(0.8)
    s.drag(-78)
    time.sleep(0.5)
    s.key("F11")
    time.sleep(0.8)


def flow_alt_enter(s, rng):
    start_play(s, rng)
    s.key("alt+Return")
    time.sleep(0.8)
    s.key("Left")
    s.key("Down")
    time.sleep(0.3)
    s.key("alt+Return")
    time.sleep(0.8)


def flow_resize(s, rng):
    start_play(s, rng)
    s.xdo("windowsize", s.window, rng.choice([720, 400, 900]), rng.choice([900, 700, 1100]))
    time.sleep(0.7)
    s.drag(rng.choice([-80, 80]))
    time.sleep(0.4)
    s.xdo("windowsize", s.window, 540, 960)
    time.sleep(0.7)


def flow_keys_f11(s, rng):
    s.key("space")
    time.sleep(0.6)
    for name in ["Right", "F11", "Down", "Left", "F11", "Down"]:
        s.key(name)
        time.sleep(0.25)


FLOWS = {
    "focus-pause": flow_focus, "key-pause": flow_key_pause, "ranks-name": flow_ranks,
    "settings": flow_card("settings"), "daily-card": flow_card("daily"), "f11-drag": flow_f11_drag,
    "alt-enter": flow_alt_enter, "resize-drag": flow_resize, "keys-f11": flow_keys_f11,
}


def replays(data):
    folder = os.path.join(data, "replays")
    return sorted(f for f in os.listdir(folder) if f.endswith(".tfr")) if os.path.isdir(folder) else []


def play_out(s, data, before, rng, limit=90):
    """Keys until the attempt has been saved (it ended), then the end card's main button for the next one."""
    end = time.time() + limit
    while time.time() < end:
        if len(replays(data)) > before:
            time.sleep(1.3)
            s.key("Return")
            time.sleep(0.9)
            return True
        # Space starts a board still on its menu (a demo handed over before its start tap); in play it does nothing.
        s.key(rng.choice(["Down", "Down", "Down", "Left", "Right", "Up", "space"]))
        time.sleep(rng.uniform(0.1, 0.3))
    return False


def run_game(s, run, rng, attempts):
    data = tempfile.mkdtemp(prefix=f"soak{s.number}-{run}-", dir=s.root)
    progress = {"Level": rng.randint(3, 9), "Score": 0, "CityPlayed": True}
    with open(os.path.join(data, "prefs.json"), "w") as f:
        json.dump({"ints": {"PrivacyAccepted": 1}, "floats": {}, "strings": {"GaPRRRReeppepSR": json.dumps(progress)}}, f)
    demo = run % 2 == 1
    args = [GAME, "--data-dir", data] + (["--autoplay"] if demo else [])
    log_path = os.path.join(data, "game.log")
    log = open(log_path, "w")
    game = spawn(args, env=s.env, stdout=log, stderr=log)
    s.window = None
    for _ in range(120):
        s.window = s.search("--name", "^Tintfall$")
        if s.window:
            break
        time.sleep(0.25)
    if not s.window:
        game.kill()
        s.log.append((data, "no window"))
        return data, []
    s.focus_game()
    flows = []
    names = list(FLOWS)
    ranks_in_demo = demo and run % 4 == 3
    if ranks_in_demo:
        # RANKS shows once the sign-in is done, and the demo's first board waits half a second for its start tap:
        # the press lands on the menu of the attract mode (or, a little late, on the demo's level).
        for _ in range(100):
            with open(log_path) as f:
                if "Authenticated" in f.read():
                    break
            time.sleep(0.05)
        # Past the menu's fade-in, before the start tap.
        time.sleep(0.3)
    else:
        time.sleep(2.0)
    if demo:
        # The demo plays a while, then a press hands over its attempt: a key, or RANKS (which then opens).
        if not ranks_in_demo:
            time.sleep(rng.uniform(1.5, 4.0))
        before = len(replays(data))
        if not ranks_in_demo:
            s.key("Left")
            flows.append("demo-handover")
        else:
            s.click(BUTTONS["ranks"])
            time.sleep(0.7)
            s.xdo("type", "--delay", 90, "dad")
            s.key("Return")
            time.sleep(0.6)
            s.key("Escape")
            time.sleep(0.4)
            flows.append("demo-ranks")
        # Attempts the demo finished before the press are the demo's own.
        flows = ["demo"] * before + flows
        if not play_out(s, data, before, rng):
            s.log.append((data, "the handed-over attempt did not end"))
        attempts -= 1
    for i in range(attempts):
        name = names[(run * 3 + s.number + i) % len(names)]
        # Handed over from the attract mode by a press where RANKS sits, the player then opens RANKS on the menu.
        if ranks_in_demo and i == 0:
            name = 'ranks-name'
        # Any attempt that ended before the flow (the hand-over's, played out late) is not this flow's.
        flows += ["?"] * (len(replays(data)) - len(flows))
        before = len(replays(data))
        FLOWS[name](s, rng)
        flows.append(name)
        # The attempt may end during the flow already: it is over once a replay more than before the flow is saved.
        if not play_out(s, data, before, rng):
            shot = os.path.join(data, f"stuck-{i}.png")
            subprocess.run(["import", "-window", "root", shot], env=s.env, capture_output=True)
            s.log.append((data, f"attempt {i} ({name}) did not end; the screen is in {shot}"))
            flows.pop()
    game.terminate()
    try:
        game.wait(10)
    except subprocess.TimeoutExpired:
        game.kill()
    files = replays(data)
    return data, list(zip(files, flows + ["?"] * (len(files) - len(flows))))


def session_main(s, results):
    rng = random.Random(1000 + s.number)
    try:
        s.start()
        for run in range(RUNS):
            results.append(run_game(s, run, rng, ATTEMPTS))
    finally:
        s.stop()


def stop_all(*_):
    for p in STARTED:
        if p.poll() is None:
            p.kill()
    os._exit(1)


def main():
    signal.signal(signal.SIGTERM, stop_all)
    signal.signal(signal.SIGINT, stop_all)
    root = tempfile.mkdtemp(prefix="windowed-soak-")
    results, sessions, threads = [], [Session(i, root) for i in range(SESSIONS)], []
    for s in sessions:
        t = threading.Thread(target=session_main, args=(s, results))
        t.start()
        threads.append(t)
        time.sleep(2)
    for t in threads:
        t.join()
    played = matched = 0
    seen = {}
    for data, files in results:
        for name, flow in files:
            played += 1
            out = subprocess.run([GAME, "--headless", "--replay", os.path.join(data, "replays", name), "--data-dir", data],
                                 capture_output=True, text=True).stdout
            line = next((l for l in out.splitlines() if l.startswith("replay:")), "replay: no result")
            ok = line.endswith("matches=true")
            matched += ok
            seen.setdefault(flow, [0, 0])
            seen[flow][0] += ok
            seen[flow][1] += 1
            if not ok:
                print(f"{flow}: {data}/replays/{name}: {line}")
    for s in sessions:
        for data, problem in s.log:
            print(f"note: {data}: {problem}")
    for flow, (ok, n) in sorted(seen.items()):
        print(f"  {flow}: {ok} of {n}")
    print(f"windowed replays: {matched} matched of {played}")
    if played == matched and os.environ.get("KEEP") != "1":
        shutil.rmtree(root, ignore_errors=True)
    return 0 if played == matched and played > 0 else 1


if __name__ == "__main__":
    sys.exit(main())
