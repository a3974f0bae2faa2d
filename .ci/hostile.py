#!/usr/bin/env python3
"""The game as a hostile desktop treats it, from outside: a second copy on the same data folder, the system's
termination signals, the window manager's close request while frames are drawn back to back, a cut font,
pipes and links planted in the data folder, too long a path, too few files. Each case starts the built game
as its own process and judges it by its exit status, its output and what is on disk afterwards (read with
sqlite3 from here), and checks that nothing outside the data folder changed.

    python3 .ci/hostile.py GAME_DLL OUT_DIR [CASE...]

Runs under a display with a window manager (the close request goes through it); .ci/hostile.sh sets that up.
"""
import os, shutil, signal, sqlite3, subprocess, sys, tempfile, time

GAME, OUT = sys.argv[1], sys.argv[2]
ONLY = set(sys.argv[3:])
os.makedirs(OUT, exist_ok=True)
SCRATCH = tempfile.mkdtemp(prefix="clearway-hostile-")
RUNTIME = os.path.join(SCRATCH, "run")
os.makedirs(RUNTIME, mode=0o700)
OUTSIDE = os.path.join(SCRATCH, "outside")
os.makedirs(OUTSIDE)
PRECIOUS = os.path.join(OUTSIDE, "notes.txt")
with open(PRECIOUS, "w") as f:
    f.write("precious user notes\n")
FONT = os.path.join(os.path.dirname(GAME), "Resources", "Fonts", "Lato-Regular.ttf")
failures = []


def env(**extra):
    e = dict(os.environ, XDG_RUNTIME_DIR=RUNTIME, CLEARWAY_FRAME_MARKS="1")
    e.pop("CLEARWAY_FONT", None)
    e.update(extra)
    return e


def default_signals():
    # A shell's background job starts with SIGINT ignored, and an ignored signal stays ignored across exec.
    for s in (signal.SIGINT, signal.SIGHUP, signal.SIGTERM):
        signal.signal(s, signal.SIG_DFL)


class Game:
    def __init__(self, name, data, *args, **extra):
        self.log = open(os.path.join(OUT, name + ".log"), "w+")
        self.p = subprocess.Popen(["dotnet", GAME, "--data-dir", data, *args], stdout=self.log, stderr=subprocess.STDOUT,
                                  env=env(**extra), preexec_fn=default_signals)

    def output(self):
        self.log.flush()
        self.log.seek(0)
        return self.log.read()

    def wait_for(self, text, timeout=90):
        end = time.time() + timeout
        while time.time() < end:
            if text in self.output():
                return True
            if self.p.poll() is not None:
                return text in self.output()
            time.sleep(0.1)
        return False

    def finish(self, timeout=60):
        try:
            return self.p.wait(timeout)
        except subprocess.TimeoutExpired:
            self.p.kill()
            self.p.wait()
            return None


def run(name, data, *args, timeout=120, **extra):
    g = Game(name, data, *args, **extra)
    return g.finish(timeout), g.output()


def check(case, ok, why):
    if not ok:
        failures.append(f"{case}: {why}")
        print(f"hostile: {case}: FAILED: {why}")


def stored(data, like="%"):
    db = sqlite3.connect("file:" + os.path.join(data, "prefs.db") + "?mode=ro", uri=True)
    try:
        return dict(db.execute("SELECT key, coalesce(ival, sval) FROM prefs WHERE key LIKE ?", (like,)).fetchall())
    finally:
        db.close()


def snapshot(folder):
    """Every entry under folder with its kind, size and modification time."""
    seen = {}
    for root, dirs, files in os.walk(folder):
        for n in dirs + files:
            p = os.path.join(root, n)
            st = os.lstat(p)
            seen[os.path.relpath(p, folder)] = (st.st_mode, st.st_size, st.st_mtime_ns)
    return seen


def outside_untouched(case):
    with open(PRECIOUS) as f:
        check(case, f.read() == "precious user notes\n", "a file outside the data folder was written")


def case_second_start():
    data = os.path.join(SCRATCH, "second")
    a = Game("second-first", data)
    check("second start", a.wait_for("frame 1"), "the first copy did not start")
    time.sleep(1)
    before = snapshot(data)
    code, out = run("second-second", data, "--frames", "30", timeout=60)
    check("second start", code == 4, f"the second copy exited with {code}")
    check("second start", "Clearway is already running with this data folder." in out, "the second copy did not say why")
    check("second start", a.wait_for("brought to the front", 10), "the running copy did not come to the front")
    after = snapshot(data)
    changed = [k for k in set(before) | set(after) if k != "prefs.db-wal" and k != "prefs.db-shm" and before.get(k) != after.get(k)
               and not k.startswith("cache") and k != "clearway.log"]
    check("second start", not changed, f"the second copy changed {changed}")
    # A killed copy leaves no lock behind.
    a.p.kill()
    a.p.wait()
    code, _ = run("second-after-kill", data, "--frames", "30", timeout=120)
    check("second start", code == 0, f"a start after the first copy was killed exited with {code}")


def case_signals():
    for sig in (signal.SIGTERM, signal.SIGINT, signal.SIGHUP):
        name = sig.name
        data = os.path.join(SCRATCH, "signal-" + name)
        g = Game("signal-" + name, data, "--window", "600x900")
        check(name, g.wait_for("frame 1"), "the game did not start")
        time.sleep(1)
        g.p.send_signal(sig)
        code = g.finish(30)
        check(name, code == 0, f"exited with {code} (a negative status is death by the signal)")
        kept = stored(data, "Window%")
        check(name, kept.get("WindowWidth") == 600 and kept.get("WindowHeight") == 900, f"the window's place was not kept: {kept}")
        check(name, stored(data, "FreeHints").get("FreeHints") == 2, "the start's values were not flushed")


def window_id(timeout=30):
    end = time.time() + timeout
    while time.time() < end:
        r = subprocess.run(["wmctrl", "-l"], capture_output=True, text=True)
        for line in r.stdout.splitlines():
            if line.rstrip().endswith("Clearway"):
                return line.split()[0]
        time.sleep(0.2)
    return None


def case_close():
    if shutil.which("wmctrl") is None:
        check("close", False, "wmctrl is missing")
        return
    # During autoplay (frames back to back) and with every frame drawn: the window manager's close ends the run.
    for name, args, extra in (("close-autoplay", ["--autoplay", "20"], {}), ("close-every-frame", [], {"CLEARWAY_IDLE": "0"})):
        data = os.path.join(SCRATCH, name)
        g = Game(name, data, *args, **extra)
        check(name, g.wait_for("frame 60"), "the game did not start")
        wid = window_id()
        check(name, wid is not None, "no window to close")
        if wid is None:
            g.p.kill()
            continue
        asked = time.time()
        subprocess.run(["wmctrl", "-i", "-c", wid])
        code = g.finish(15)
        took = time.time() - asked
        check(name, code is not None, "the close request was ignored")
        print(f"hostile: {name}: closed in {took:.2f} s, exit {code}")
        check(name, stored(data, "WindowWidth").get("WindowWidth") is not None, "the window's place was not kept")


def case_cut_font():
    cut = os.path.join(SCRATCH, "cut.ttf")
    with open(FONT, "rb") as f:
        whole = f.read()
    for size in (1000, 100000):
        with open(cut, "wb") as f:
            f.write(whole[:size])
        code, out = run(f"cut-font-{size}", os.path.join(SCRATCH, f"font-{size}"), "--frames", "20", CLEARWAY_FONT=cut)
        check(f"cut font {size}", code == 0, f"exited with {code}")
        check(f"cut font {size}", "cut.ttf' is refused" in out, "the cut font was not refused with its reason")
        check(f"cut font {size}", "(shipped with the game)." in out, "the shipped faces did not take over")


def case_pipes():
    for target, args in (("prefs.db", []), ("saves.bin", []), ("cache/art-background.bin", [])):
        data = os.path.join(SCRATCH, "fifo-" + target.replace("/", "-"))
        os.makedirs(os.path.dirname(os.path.join(data, target)), exist_ok=True)
        os.mkfifo(os.path.join(data, target))
        code, out = run("fifo-" + target.replace("/", "-"), data, "--headless", "--frames", "60", timeout=60)
        check(f"FIFO {target}", code == 0, f"exited with {code}" + (" (hung)" if code is None else ""))
        check(f"FIFO {target}", "named pipe (FIFO)" in out, "the pipe was not named")
    # Linked to a device, the store says so, and writes nothing there.
    data = os.path.join(SCRATCH, "devnull")
    os.makedirs(data)
    os.symlink("/dev/null", os.path.join(data, "prefs.db"))
    code, out = run("prefs-devnull", data, "--headless", "--frames", "60", timeout=60)
    check("prefs.db -> /dev/null", code == 0 and "link to '/dev/null', which is a device" in out, f"exited with {code} or named no device")


def case_links():
    data = os.path.join(SCRATCH, "links")
    code, _ = run("links-first", data, "--headless", "--frames", "30")
    entry = os.path.join(data, "cache", "art-background.bin")
    os.remove(entry)
    os.symlink(PRECIOUS, entry)
    os.remove(os.path.join(data, "clearway.log"))
    os.symlink(PRECIOUS, os.path.join(data, "clearway.log"))
    code, out = run("links-planted", data, "--headless", "--frames", "30")
    check("planted links", code == 0, f"exited with {code}")
    outside_untouched("planted links")
    check("planted links", not os.path.islink(entry) and os.path.isfile(entry), "the cache entry was not made again in place of the link")
    mode = os.stat(os.path.join(data, "cache")).st_mode & 0o777
    fresh = os.path.join(SCRATCH, "fresh-cache")
    run("cache-mode", fresh, "--headless", "--frames", "5")
    check("cache folder", os.stat(os.path.join(fresh, "cache")).st_mode & 0o777 == 0o700, f"a new cache folder is not private ({mode:o})")


def case_long_path():
    data = os.path.join(SCRATCH, *(["d" * 60] * 9))
    code, out = run("long-path", data, "--headless", "--frames", "5")
    check("long path", code == 2 and "too long" in out, f"exited with {code}: {out[-200:]}")
    check("long path", not os.path.exists(data), "the folder was made anyway")


def case_usage():
    code, out = run("unknown-scene", os.path.join(SCRATCH, "scene"), "--scene", "NoSuchScene", "--headless", "--frames", "5")
    check("unknown scene", code == 2 and "MainMenu" in out, f"exited with {code}")
    check("unknown scene", not os.path.exists(os.path.join(SCRATCH, "scene")), "the data folder was made")


def case_limits():
    for limit in ("-n 64", "-n 32", "-v 6000000"):
        r = subprocess.run(["bash", "-c", f'ulimit {limit} && exec dotnet "$0" --data-dir "$1" --headless --frames 5', GAME,
                            os.path.join(SCRATCH, "limits")], capture_output=True, text=True, env=env(), timeout=60)
        out = r.stdout + r.stderr
        check(f"ulimit {limit}", r.returncode == 1 and out.count("\n") == 1 and "raise the limit" in out,
              f"exited with {r.returncode}: {out[-300:]}")


CASES = {"second": case_second_start, "signals": case_signals, "close": case_close, "font": case_cut_font,
         "pipes": case_pipes, "links": case_links, "long-path": case_long_path, "usage": case_usage, "limits": case_limits}
try:
    for name, case in CASES.items():
        if ONLY and name not in ONLY:
            continue
        began = time.time()
        case()
        print(f"hostile: {name} done in {time.time() - began:.1f} s")
    outside_untouched("all cases")
finally:
    shutil.rmtree(SCRATCH, ignore_errors=True)
print(f"hostile: {len(failures)} failed" + ("".join("\n  " + f for f in failures) if failures else ""))
sys.exit(1 if failures else 0)
