"""Sums the passed and failed counts of every test-results file below a folder."""
import glob
import re
import sys

passed = failed = 0
for path in glob.glob(sys.argv[1] + "/**/*.trx", recursive=True):
    text = open(path, encoding="utf-8").read()
    m = re.search(r"<Counters\b[^>]*>", text)
    if not m:
        continue
    counters = dict(re.findall(r'(\w+)="(\d+)"', m.group(0)))
    passed += int(counters.get("passed", 0))
    failed += int(counters.get("failed", 0)) + int(counters.get("error", 0)) + int(counters.get("timeout", 0)) + int(counters.get("aborted", 0))
print(passed, failed)
