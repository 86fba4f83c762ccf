#!/usr/bin/env python3
"""Idle home screen in the real window: the desktop's CPU time while nothing on screen changes.

Starts a virtual display, starts the published (or built) desktop on a fresh data folder, lets it reach the home
screen, then reads the process's CPU time (user + system, every thread) over a quiet interval. The reference is one
core over the same interval of wall time; the ratio is the share of that core the game used. The virtual display's
own CPU time is printed beside it, since it does the window's pixel copies.

The home screen as it ships keeps a demonstration counter moving (a new number every 1.5 s, counted up over about
a second), so its picture changes most of the time; `--screen menu` measures the menu screen instead, which holds
still but for nothing (the window is driven there by a play script, which also keeps the frame rate at 60).

usage: idle_cpu.py [--exe PATH_TO_Korvane.Desktop.dll] [--settle S] [--seconds N] [--screen home|menu]
"""
import argparse, os, shutil, subprocess, sys, tempfile, time

def cpu_seconds(pid):
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    # fields[11], fields[12] are utime and stime (the 14th and 15th of the whole line)
    return (int(fields[11]) + int(fields[12])) / os.sysconf("SC_CLK_TCK")

def main():
    here = os.path.dirname(os.path.abspath(__file__))
    root = os.path.abspath(os.path.join(here, "..", ".."))
    ap = argparse.ArgumentParser()
    ap.add_argument("--exe", default=os.path.join(root, "src/Korvane.Desktop/bin/Release/net10.0/Korvane.Desktop.dll"))
    ap.add_argument("--settle", type=float, default=8.0, help="seconds allowed to reach the home screen and settle")
    ap.add_argument("--seconds", type=float, default=10.0, help="length of the measured quiet interval")
    ap.add_argument("--screen", choices=["home", "menu"], default="home")
    args = ap.parse_args()

    data = tempfile.mkdtemp(prefix="korvane-idle-")
    rfd, wfd = os.pipe()
    xvfb = subprocess.Popen(["Xvfb", "-displayfd", str(wfd), "-screen", "0", "1280x1024x24", "-nolisten", "tcp"],
                            pass_fds=(wfd,), stderr=subprocess.DEVNULL)
    os.close(wfd)
    display = os.read(rfd, 64).decode().strip()
    os.close(rfd)
    env = dict(os.environ, DISPLAY=":" + display)
    cmd = [args.exe] if not args.exe.endswith(".dll") else ["dotnet", args.exe]
    extra = ["--data", data]
    if args.screen == "menu":
        script = os.path.join(data, "idle.play")
        with open(script, "w") as f:
            f.write(f"expect screen HomeScreenManager\ntap MenuTab\nexpect screen MenuScreenManager\n"
                    f"wait {args.settle + args.seconds + 30:.0f}\n")
        extra = ["--play", script, "--out", os.path.join(data, "out")]
    game = subprocess.Popen(cmd + extra, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    try:
        time.sleep(args.settle)
        if game.poll() is not None:
            sys.exit(f"the game exited early with code {game.returncode}")
        c0, x0, t0 = cpu_seconds(game.pid), cpu_seconds(xvfb.pid), time.monotonic()
        time.sleep(args.seconds)
        c1, x1, t1 = cpu_seconds(game.pid), cpu_seconds(xvfb.pid), time.monotonic()
    finally:
        game.terminate()
        try:
            game.wait(10)
        except subprocess.TimeoutExpired:
            game.kill()
        xvfb.terminate()
        xvfb.wait()
        shutil.rmtree(data, ignore_errors=True)
    wall = t1 - t0
    used = c1 - c0
    print(f"idle {args.screen} screen, {wall:.1f} s: game {used:.3f} s CPU, reference one core {wall:.3f} s, "
          f"ratio {used / wall:.3f} ({100 * used / wall:.1f}% of one core; virtual display {100 * (x1 - x0) / wall:.1f}%)")

if __name__ == "__main__":
    main()
