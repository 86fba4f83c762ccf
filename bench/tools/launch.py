#!/usr/bin/env python3
"""Launch to the first home frame, as the smoke run's report.json shows it (msFromProcessStartToHome: from the
process's start, the runtime's own start-up included, to the first frame the home screen was drawn in).

Publishes the desktop (ReadyToRun, as `dotnet publish` makes it) unless --exe is given, then runs the smoke run of
the published build and, as the reference in the same run, of the plain build (`dotnet build -c Release`, compiled
as it runs), alternately, each on a fresh data folder under a virtual display. Prints the medians and the ratio.

usage: launch.py [--runs N] [--exe PUBLISHED_EXECUTABLE] [--reference PATH_TO_Korvane.Desktop.dll]
"""
import argparse, json, os, statistics, subprocess, sys, tempfile

def smoke(cmd, folder):
    out = subprocess.run(["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24"] + cmd + ["--smoke", folder],
                         stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, timeout=180)
    if out.returncode != 0:
        sys.exit(f"smoke run failed ({out.returncode}): {' '.join(cmd)}")
    report = json.load(open(os.path.join(folder, "report.json")))
    if report.get("currentScreen") != "HomeScreenManager" or report.get("msFromProcessStartToHome") is None:
        sys.exit(f"smoke run did not reach the home screen: {report}")
    return report["msFromProcessStartToHome"]

def main():
    root = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
    ap = argparse.ArgumentParser()
    ap.add_argument("--runs", type=int, default=7)
    ap.add_argument("--exe")
    ap.add_argument("--reference", default=os.path.join(root, "src/Korvane.Desktop/bin/Release/net10.0/Korvane.Desktop.dll"))
    args = ap.parse_args()
    if args.exe is None:
        pub = os.path.join(root, "artifacts", "publish")
        subprocess.run(["dotnet", "publish", os.path.join(root, "src/Korvane.Desktop"), "-c", "Release", "-o", pub],
                       check=True, stdout=subprocess.DEVNULL)
        args.exe = os.path.join(pub, "Korvane.Desktop")
    if not os.path.exists(args.reference):
        subprocess.run(["dotnet", "build", os.path.join(root, "src/Korvane.Desktop"), "-c", "Release"], check=True,
                       stdout=subprocess.DEVNULL)
    published, plain = [], []
    load_before = os.getloadavg()[0]
    with tempfile.TemporaryDirectory(prefix="korvane-launch-") as tmp:
        for i in range(args.runs):
            published.append(smoke([args.exe], os.path.join(tmp, f"p{i}")))
            plain.append(smoke(["dotnet", args.reference], os.path.join(tmp, f"r{i}")))
    p, r = statistics.median(published), statistics.median(plain)
    print(f"launch to the first home frame, median of {args.runs}: published (ReadyToRun) {p:.0f} ms "
          f"(min {min(published):.0f}, max {max(published):.0f}); reference plain build in the same run {r:.0f} ms "
          f"(min {min(plain):.0f}); ratio {p / r:.2f}; goal 600 ms; load average {load_before:.1f} before, "
          f"{os.getloadavg()[0]:.1f} after ({os.cpu_count()} cores)")

if __name__ == "__main__":
    main()
