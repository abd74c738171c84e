#!/usr/bin/env python3
"""Writes the stored settings for the README's pictures into a fresh data folder.

    seed-prefs.py DATA_DIR/hexfill.db home|round|over

home: past the tutorial and the privacy question; round: also a Classic round in progress; over: a
Classic round one move from its end (the single-cell piece in slot 1 fills the middle cell, after which
nothing fits), with its rescue already used.
"""
import sqlite3, sys, json, os
path, kind = sys.argv[1], sys.argv[2]
os.makedirs(os.path.dirname(path), exist_ok=True)
db = sqlite3.connect(path)
db.execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT)")
def i(k, v): db.execute("INSERT OR REPLACE INTO prefs VALUES (?,?,NULL)", (k, v))
def t(k, v): db.execute("INSERT OR REPLACE INTO prefs VALUES (?,NULL,?)", (k, v))
i("tutorialShown", 1); i("consentVerified", 1); i("consentAllowed", 1)
lengths = [5,6,7,8,9,8,7,6,5]

def save_round(grid, pieces, score, lines, rescued, placed):
    """A saved Classic round: the board's row strings, the three slots' pieces, the counters."""
    rec = {"gridData": grid,
           "currentShapesInfo": [{"isAdvanceShape": False, "shapeName": n, "shapeRotation": r} for n, r in pieces],
           "allBombInfo": [], "score": score, "totalLinesCompleted": lines, "rescueDone": rescued, "remainingTimer": 0,
           "totalShapesPlaced": placed, "totalShapesPlacedSinceLastBomb": placed, "totalShapesPlacedCurrentGame": placed}
    t("gameProgress_Classic", json.dumps(rec, separators=(",", ":")))
    i("bestScore_Classic", 4260)

if kind == "round":
    # One row string per board row, top first: "." a free cell, "bN" a cell of that colour.
    rows = [
      ".....",
      "....b3.",
      ".......",
      "b5......b2",
      "b5b5.....b2b2",
      "b1b5.....b2b6",
      "b1b1...b6b6",
      "b4b1b1.b6b6",
      "b4b4b3b3b3",
    ]
    grid = []
    for n, r in zip(lengths, rows):
        cells = []
        k = 0
        while k < len(r):
            if r[k] == '.': cells.append("True-empty"); k += 1
            else: cells.append("False-" + r[k:k+2]); k += 2
        cells = (cells + ["True-empty"] * n)[:n]
        grid.append(",".join(cells))
    save_round(grid, [("Shape-4_Propeller", 0.0), ("Shape-3", 0.0), ("Shape-4_Hook", 60.0)], 1840, 7, False, 23)
elif kind == "over":
    # Every cell taken but a scattered few, and big pieces that fit nowhere; the rescue is already used.
    tags = ["b1","b2","b3","b4","b5","b6"]
    free = {(0,2),(2,5),(4,0),(4,4),(6,3),(8,0)}
    grid = [",".join("True-empty" if (r,c) in free else "False-" + tags[(r*3+c) % 6] for c in range(n)) for r, n in enumerate(lengths)]
    save_round(grid, [("Shape-1", 0.0), ("Shape-4_Propeller", 0.0), ("Shape-4_Diamond", 0.0)], 3120, 14, True, 41)
db.commit()
