#!/usr/bin/env python3
"""Prices the city from the novice's measured coins, so that building it takes the levels up to LAST.

    dotnet run -c Release --project src/Tintfall.Desktop -- --headless --measure-progression 1 100 > progression.txt
    tools/price-city.py progression.txt [LAST]

Each object gets a share of the coins earned by level LAST (default 98) in proportion to a weight for its kind
(a building costs more than a tree), in building order, rounded to 50 coins. The first object keeps its kind's
default price. content/city/city.json is rewritten in its own layout.
"""
import json, re, sys
from pathlib import Path

WEIGHT = {"Building": 3.0, "Plane": 2.6, "Train": 2.6, "Boat": 2.2, "Vehicle": 2.0, "Human": 1.0, "Prop": 1.0, "Tree": 0.8}

def inline(v):
    if isinstance(v, dict): return "{" + ", ".join(json.dumps(k) + ": " + inline(x) for k, x in v.items()) + "}"
    if isinstance(v, list): return "[" + ", ".join(inline(x) for x in v) + "]"
    if isinstance(v, float) and v.is_integer(): return str(int(v))
    return json.dumps(v)

def layout(v, ind=0, key=0):
    s = inline(v)
    if ind * 2 + key + len(s) <= 120 or not isinstance(v, (dict, list)) or not v: return s
    pad = "  " * (ind + 1)
    if isinstance(v, dict):
        rows = [pad + json.dumps(k) + ": " + layout(x, ind + 1, len(json.dumps(k)) + 2) for k, x in v.items()]
        return "{\n" + ",\n".join(rows) + "\n" + "  " * ind + "}"
    return "[\n" + ",\n".join(pad + layout(x, ind + 1) for x in v) + "\n" + "  " * ind + "]"

def main():
    table, last = Path(sys.argv[1]).read_text(), int(sys.argv[2]) if len(sys.argv) > 2 else 98
    coins = {int(l): int(c) for l, c in re.findall(r"^level=(\d+) coins=(\d+)", table, re.M)}
    budget = sum(c for l, c in coins.items() if l <= last)
    path = Path(__file__).resolve().parent.parent / "content" / "city" / "city.json"
    city = json.loads(path.read_text())
    objects = [o for a in city["areas"] for o in a["objects"]]
    first = objects[0]
    first_price = first.get("price") or (100 if first["kind"] in ("Prop", "Tree") else 1000)
    rest = objects[1:]
    total = sum(WEIGHT[o["kind"]] for o in rest)
    share = (budget - first_price) / total
    # Rounding the running total rather than each price keeps the sum on the budget.
    running, paid = 0.0, first_price
    for o in rest:
        running += WEIGHT[o["kind"]] * share
        price = max(100, int(round((first_price + running - paid) / 50.0)) * 50)
        o["price"] = price
        paid += price
    path.write_text(layout(city) + "\n")
    print(f"{len(objects)} objects, {paid} coins in all (coins earned by level {last}: {budget})")

main()
