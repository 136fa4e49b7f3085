#!/usr/bin/env python3
"""Writes the shipped dungeon content: the level settings "prefabs/map/map (L)" for levels 1 to 300,
the layouts "scene (S).csv" for layouts 1 to LAYOUTS, and the block, wall, floor, build, content,
marker and arena templates they name, with the dungeon scene nodes.

Every layout is drawn from its own fixed seed, so a run writes the same files: the shipped ones, byte
for byte (tests/Delve.Game.Tests/tools/MakeLevelsTests.cs checks it). Change a level here, never by hand:
    python3 tools/make_levels.py              writes into content/
    python3 tools/make_levels.py --out DIR    writes into DIR (the monster table is read from content/)
"""
import argparse
import csv
import json
import os
import random
from collections import deque

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
OUT = ROOT
LAYOUTS = 12
LEVELS = 300
SIZE = 50

# Function cells: prefabFuncBlock[0] is a floor with a function, [1] a pedestal under a content object.
FLOOR, BASE = 0, 1


def write(path, text):
    full = os.path.join(OUT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8", newline="") as f:
        f.write(text)


def node(name, components=None, children=None, **extra):
    n = {"name": name}
    n.update(extra)
    if components:
        n["components"] = components
    if children:
        n["children"] = children
    return n


def mesh(material, shader="Mobile/Diffuse", colour=(1, 1, 1, 1)):
    return {"type": "MeshRenderer", "values": {"Materials": [{"Name": material, "ShaderName": shader, "Color": list(colour)}]}}


def box(x, y, z):
    return {"type": "BoxCollider", "values": {"Size": [x, y, z]}}


# A floor block entered beside an empty cell dips: its dip, off until then, is turned on as it is entered.
DIP = {"type": "BlockFallAndBackAnim", "enabled": False}

# A rune's material pulses until it is taken.
PULSE = {"type": "FadeOutInmat", "values": {"_fDurTime": 0.8, "_fTargetVal": 0.5}}

# The fight's five monster places (x, z): two staggered rows clear of the potion bar.
ARENA_MONSTERS = [(0.0, 2.5), (-2.0, 0.0), (2.0, 0.0), (-4.0, 2.5), (4.0, 2.5)]


def anim(states):
    return {"type": "AnimationController", "values": {"DefaultState": states[0],
            "States": [{"Name": s, "Frames": 15, "Loop": s.endswith("idle") or s == "S_IDLE"} for s in states]}}


def template(path, root):
    write(path + ".node.json", json.dumps(root, indent=1, ensure_ascii=False) + "\n")


# ----- templates -----

def write_templates():
    stone = (0.55, 0.52, 0.48, 1)
    for v in range(6):
        template("prefabs/map/blocks/floor%d" % v, node("floor%d" % v, [mesh("floor%d" % v, colour=(0.5 + v * 0.03, 0.47, 0.42, 1)), DIP]))
    for v in range(2):
        template("prefabs/map/blocks/special%d" % v, node("special%d" % v, [mesh("moss%d" % v, colour=(0.35, 0.5 + v * 0.05, 0.3, 1))]))
        template("prefabs/map/builds/special%d" % v, node("specialbuild%d" % v, [mesh("statue%d" % v, colour=stone), box(1.4, 2.4, 1.4)]))
    template("prefabs/map/builds/fix7", node("pillar", [mesh("pillar", colour=stone), box(1.2, 3, 1.2)], [node("light", active=True)]))
    template("prefabs/map/builds/fix8", node("rug", [mesh("rug", colour=(0.5, 0.2, 0.2, 1))]))
    template("prefabs/map/builds/fix10", node("altar", [mesh("altar", colour=stone), box(4.8, 0.4, 4.8)]))
    template("prefabs/map/blocks/funcfloor", node("funcfloor", [mesh("funcfloor", colour=(0.5, 0.47, 0.42, 1)), DIP]))
    template("prefabs/map/blocks/funcbase", node("funcbase", [mesh("funcbase", colour=(0.45, 0.42, 0.38, 1)), DIP]))
    for kind in ("high", "low"):
        for n in range(0, 31, 2):
            height = 3.2 if kind == "high" else 1.2
            children = [node("light")] if kind == "high" and n == 30 else None
            template("prefabs/map/walls/%s%d" % (kind, n), node("%swall%d" % (kind, n), [mesh("wall", colour=stone), box(1.6, height, 1.6)], children))
    template("prefabs/map/walls/foot", node("foot", [mesh("foot", colour=(0.3, 0.28, 0.26, 1))]))
    template("prefabs/map/light", node("light", children=[node("sun", rotation=[50, 30, 0])]))
    template("prefabs/map/ground", node("colliderGround", [box(80, 0.1, 80)], layer="GROUND"))

    def content(name, children=None, states=None, size=(1.2, 1.2, 1.2), more=(), **extra):
        comps = [mesh(name, "Mobile/Specular", (0.8, 0.7, 0.5, 1)), box(*size)] + list(more)
        kids = list(children or [])
        if states:
            kids.insert(0, node("anim", [anim(states)]))
        template("prefabs/map/func/" + name, node(name, comps, kids or None, **extra))

    chest_states = ["S_IDLE", "S_open", "S_openidle"]
    content("moneybag", [node("idleeffect")])
    content("thing0", [node("idleeffect")], chest_states)
    content("thing1", [node("idleeffect")], chest_states)
    for name in ("chest_normal", "chest_silver", "chest_gold", "chest_gem", "chest_friends"):
        content(name, [node("idleeffect"), node("light")], chest_states)
    for r in range(5):
        content("rune%d" % r, [node("fx", active=False), node("idleeffect")], more=[PULSE])
    content("trap", [node("spikes", [anim(["S_IDLE"])])])
    content("lockdoor", [node("idleeffect")], chest_states, (1.6, 3, 0.4), layer="FUNC")
    content("hiddenarea")
    content("leavedelete")
    content("magicpool", [node("idlemesh"), node("idleeffect")])
    content("buildgold")
    content("transport", [node("idleeffect")])
    content("transporttarget")
    for name in ("monster_normal", "monster_elite", "monster_rare", "monster_boss", "monster_key", "monster_door", "monster_mine"):
        content(name)
    for name in ("spawnpoint", "nextlevelport", "openhiddenarea", "transportnearenter"):
        template("prefabs/map/markers/" + name, node(name, [mesh(name, colour=(0.2, 0.6, 1, 1))]))
    for b in range(4):
        points = [node("SpawnPoint(%d)" % (n + 1), position=[x, 0, z], rotation=[0, 180, 0]) for n, (x, z) in enumerate(ARENA_MONSTERS)]
        points.append(node("SpawnPoint(Player)", position=[0, 0, -4]))
        points.append(node("SpawnPoint(Pet)", position=[1.5, 0, -4]))
        template("prefabs/map/fight/arena%d" % b, node("arena%d" % b, [mesh("arena%d" % b, colour=stone)], points))

    template("prefabs/scene/dungeon", node("Dungeon", children=[
        node("CameraTarget"),
        node("Map", children=[
            node("help_pathenable", active=False), node("help_pathunable", active=False), node("help_path"),
            node("underflooreffect0", active=False, children=[node("beijing", [mesh("glow", "Mobile/Particles/Additive", (1, 1, 1, 0.5))])])]),
        node("FightScene"),
        node("PvpScene")]))
    for name, colour in (("help_path", (0.3, 0.9, 0.3, 1)), ("path_target", (0.3, 0.9, 0.3, 1)), ("help_tip001", (1, 0.9, 0.2, 1)),
                         ("flag_elite", (0.8, 0.3, 1, 1)), ("flag_limit", (0.2, 0.8, 1, 1)), ("flag_boss", (1, 0.2, 0.2, 1)),
                         ("doorkey", (1, 0.85, 0.1, 1)), ("flag_door", (0.7, 0.5, 0.3, 1))):
        template("prefabs/scene/" + name, node(name, [mesh(name, "Mobile/Particles/Additive", colour)]))
    template("prefabs/scene/shadow", node("shadow", [mesh("shadow", "Mobile/Particles/Multiply", (0, 0, 0, 0.6))]))
    for name in ("followstone", "portalsuccess", "Blood_Explosion"):
        template("prefabs/fx/" + name, node(name, [{"type": "ParticleEmitter"}]))


# ----- level settings -----

MONSTERS = []  # (id, level)
TIMED = set()  # monsters that come back only a while after their last kill


def read_monsters():
    with open(os.path.join(ROOT, "monster.csv"), encoding="utf-8", newline="") as f:
        rows = list(csv.reader(f))
    head = rows[0]
    for row in rows[1:]:
        if row and row[0]:
            MONSTERS.append((int(row[0]), int(row[head.index("level")])))
            if int(row[head.index("spawnLoop")]) != 0:
                TIMED.add(int(row[0]))


MINE_GUARDS = (1004, 1007)


def band(level):
    return min((level - 1) // 20, 3)


def monster_lists(level):
    fighters = [(i, lv) for i, lv in MONSTERS if i not in MINE_GUARDS]
    below = [i for i, lv in fighters if lv <= level] or [fighters[0][0]]
    above = [i for i, lv in fighters if lv > level]
    normal = below[-3:]
    elite = (above[:1] or below[-1:])
    rare = below[-4:-1] or normal
    boss = (above[:1] or below[-1:])
    # The key holder stands every time, so a hero who has just killed a timed monster still finds the key.
    steady = [i for i in below if i not in TIMED] or [fighters[0][0]]
    key = [i for i in normal if i not in TIMED][-1:] or steady[-1:]
    return {
        "arrayNormalMonsterIdTable": normal,
        "arrayEliteMonsterIdTable": elite,
        "arrayRareMonsterIdTable": rare,
        "arrayBossMonsterIdTable": boss,
        "arrayKeyMonsterIdTable": key,
        "arrayDoorMonsterIdTable": normal[:1],
        "arrayMonsterLeaveSpawnIdTable": normal,
    }


def settings(level):
    b = band(level)
    lists = monster_lists(level)
    high = ["prefabs/map/walls/high%d" % n if n % 2 == 0 else "" for n in range(31)]
    low = ["prefabs/map/walls/low%d" % n if n % 2 == 0 else "" for n in range(31)]
    fix = ["" for _ in range(11)]
    fix[7], fix[8], fix[10] = "prefabs/map/builds/fix7", "prefabs/map/builds/fix8", "prefabs/map/builds/fix10"
    values = {
        "prefabDirectLight": "prefabs/map/light",
        "prefabFightScene": "prefabs/map/fight/arena%d" % b,
        "prefabColliderPlane": "prefabs/map/ground",
        "prefabWallBottomBlock": "prefabs/map/walls/foot",
        "prefabHighWall": high,
        "prefabNormalBlock": ["prefabs/map/blocks/floor%d" % v for v in range(6)],
        "prefabLowWall": low,
        "prefabSpecailBlock": ["prefabs/map/blocks/special%d" % v for v in range(2)],
        "prefabSpecailBuild": ["prefabs/map/builds/special%d" % v for v in range(2)],
        "prefabFuncBlock": ["prefabs/map/blocks/funcfloor", "prefabs/map/blocks/funcbase"],
        "prefabFixBuilds": fix,
        "prefabSpawnPoint": "prefabs/map/markers/spawnpoint",
        "prefabNextLevelPort": "prefabs/map/markers/nextlevelport",
        "prefabMoneyBag": "prefabs/map/func/moneybag",
        "uMoneyBagDropTableID": 301 + b,
        "prefabDropThing": ["prefabs/map/func/thing0", "prefabs/map/func/thing1"],
        "uDropThingDropTableID": 311 + b,
        "prefabChest": ["prefabs/map/func/chest_normal", "prefabs/map/func/chest_silver", "prefabs/map/func/chest_gold", "prefabs/map/func/chest_gem"],
        "arrChestSpawnPercent": [3, 10, 30, 100] if level <= 1 else [3, 10, 30, 88, 94, 100],
        "arrChestDropTableID": [201 + b, 211 + b, 221 + b, 231 + b, 50001 + b % 3, lists["arrayEliteMonsterIdTable"][0]],
        "prefabFriendsChest": "prefabs/map/func/chest_friends",
        "uFriendsChestDropTableID": 221 + b,
        "uFriendsChestSpawnPercent": 30,
        "uFriendsNeedAmount": 3,
        "arrayPrefabStatusFlagCube": ["prefabs/map/func/rune%d" % r for r in range(5)],
        "arrayStatusFlagIdTable": [20001 + r for r in range(5)],
        "prefabTrapFlagCube": "prefabs/map/func/trap",
        "fTrapDamagePercent": 0.1 if level < 100 else 0.15,
        "prefabLockDoor": "prefabs/map/func/lockdoor",
        "prefabHiddenArea": "prefabs/map/func/hiddenarea",
        "prefabOpenHiddenArea": "prefabs/map/markers/openhiddenarea",
        "prefabTransportNearEnter": "prefabs/map/markers/transportnearenter",
        "prefabLeaveDeleteBlock": "prefabs/map/func/leavedelete",
        "prefabMagicPoolBlock": "prefabs/map/func/magicpool",
        "uSpawnMagicPoolPercent": 40,
        "uMagicPoolRecoveryMPPercent": 30,
        "prefabFuncBuildPointGold": "prefabs/map/func/buildgold",
        "fFuncBuildPointGoldSpawnPercent": 0,
        "prefabTransport": "prefabs/map/func/transport",
        "prefabTransportTarget": "prefabs/map/func/transporttarget",
        "prefabNormalMonsterCube": "prefabs/map/func/monster_normal",
        "prefabEliteMonsterCube": "prefabs/map/func/monster_elite",
        "prefabRareMonsterCube": "prefabs/map/func/monster_rare",
        "prefabBossMonsterCube": "prefabs/map/func/monster_boss",
        "prefabKeyMonsterCube": "prefabs/map/func/monster_key",
        "prefabDoorMonsterCube": "prefabs/map/func/monster_door",
        "prefabMonsterLeaveSpawnCube": "prefabs/map/func/monster_normal",
        "prefabMineMonsterCube": "prefabs/map/func/monster_mine",
        "uMineMonsterID": 1004 if level < 30 else 1007,
        "_mineType": (level // 10) % 4 if level % 10 == 5 else 4,
    }
    for k in range(10):
        values["arrayTransport5%dTargetFunc" % k] = [60 + k]
    values.update(lists)
    return node("map (%d)" % level, [{"type": "MapLevelConfig", "values": values}])


# ----- layouts -----

def draw_layout(number):
    rnd = random.Random(7919 * number)
    grid = [["" for _ in range(SIZE)] for _ in range(SIZE)]
    floor = set()

    # Rooms on a 3 × 3 field of 15-cell squares, visited in a snake so each follows the last.
    order = [(0, 0), (0, 1), (0, 2), (1, 2), (1, 1), (1, 0), (2, 0), (2, 1), (2, 2)]
    count = 5 + number % 4
    start = rnd.randrange(0, len(order) - count + 1)
    picked = order[start:start + count]
    if number % 2 == 0:
        picked = [(c, r) for r, c in picked]
    rooms = []
    for (qr, qc) in picked:
        h, w = rnd.randint(4, 8), rnd.randint(4, 8)
        r0 = 2 + qr * 15 + rnd.randint(0, 14 - h - 2)
        c0 = 2 + qc * 15 + rnd.randint(0, 14 - w - 2)
        rooms.append((r0, c0, h, w))
        for r in range(r0, r0 + h):
            for c in range(c0, c0 + w):
                floor.add((r, c))

    def centre(room):
        r0, c0, h, w = room
        return (r0 + h // 2, c0 + w // 2)

    corridors = set()
    for a, b in zip(rooms, rooms[1:]):
        (r1, c1), (r2, c2) = centre(a), centre(b)
        if rnd.random() < 0.5:
            path = [(r1, c) for c in range(min(c1, c2), max(c1, c2) + 1)] + [(r, c2) for r in range(min(r1, r2), max(r1, r2) + 1)]
        else:
            path = [(r, c1) for r in range(min(r1, r2), max(r1, r2) + 1)] + [(r2, c) for c in range(min(c1, c2), max(c1, c2) + 1)]
        for cell in path:
            if cell not in floor:
                corridors.add(cell)
            floor.add(cell)

    for (r, c) in floor:
        grid[r][c] = "2"

    spawn = centre(rooms[0])
    portal = centre(rooms[-1])

    def bfs(src):
        prev = {src: None}
        queue = deque([src])
        while queue:
            cur = queue.popleft()
            for dr, dc in ((-1, 0), (0, -1), (1, 0), (0, 1)):
                nxt = (cur[0] + dr, cur[1] + dc)
                if nxt in floor and nxt not in prev:
                    prev[nxt] = cur
                    queue.append(nxt)
        return prev

    prev = bfs(spawn)
    path, cur = [], portal
    while cur is not None:
        path.append(cur)
        cur = prev[cur]
    on_path = set(path)

    used = {spawn, portal}

    def put(cell, text):
        grid[cell[0]][cell[1]] = text
        used.add(cell)

    def free_room_cells(room, edge_only):
        r0, c0, h, w = room
        cells = []
        for r in range(r0, r0 + h):
            for c in range(c0, c0 + w):
                edge = r in (r0, r0 + h - 1) or c in (c0, c0 + w - 1)
                if (r, c) in used or (r, c) in on_path or (edge_only and not edge):
                    continue
                # An edge cell next to a corridor mouth would close it.
                if any((r + dr, c + dc) in corridors for dr, dc in ((-1, 0), (0, -1), (1, 0), (0, 1))):
                    continue
                cells.append((r, c))
        rnd.shuffle(cells)
        return cells

    def room_cells(room):
        r0, c0, h, w = room
        return [(r, c) for r in range(r0, r0 + h) for c in range(c0, c0 + w) if (r, c) not in used]

    put(spawn, "%d&1&1" % FLOOR)
    put(portal, "%d&2&1" % FLOOR)

    # The first level teaches walking: the block the first guided step walks to, (x, y - 1) of the
    # spawn, stays plain, and the next guided step walks from there into (x - 1, y + 1), whose monster
    # keep_spawns_clear puts one block further out: the block leads into it, the spawn stays clear.
    taught_monster = None
    if number == 1:
        step = (spawn[0], spawn[1] - 1)
        target = (step[0] - 1, step[1] + 1)
        if step in floor:
            used.add(step)
        if target in floor and target not in used:
            taught_monster = target
            used.add(target)

    # On the way: monsters and once-used blocks in the corridors and rooms the path crosses.
    steps = [cell for cell in path[1:-1] if cell not in used]
    picks = steps[2::max(3, len(steps) // 6)]
    kinds = ["%d&80&0" % BASE, "%d&3&0" % BASE, "%d&80&0" % BASE, "%d&10&0" % BASE, "%d&11&1" % FLOOR, "%d&81&0" % BASE, "%d&80&0" % BASE]
    for cell, text in zip(picks, kinds):
        put(cell, text)
    near_portal = [cell for cell in path[1:4] if cell not in used]
    if near_portal:
        put(near_portal[0], "%d&83&0" % BASE)
    if taught_monster:
        put(taught_monster, "%d&80&0" % BASE)

    # Near the entrance: the teleport target of the return item and the later passes' spawn points.
    near = room_cells(rooms[0])
    rnd.shuffle(near)
    if near:
        put(near.pop(), "%d&15&1" % FLOOR)
    for p in range(1, 11):
        if p % 3 == number % 3 and near:
            put(near.pop(), "%d&%d&1" % (FLOOR, 249 + p))

    # Off the way: treasure and traps at the rooms' edges.
    side = [("%d&5&0" % BASE), ("%d&4&0" % BASE), ("%d&5&0" % BASE), ("%d&17&0" % BASE), ("%d&9&0" % BASE),
            ("%d&4&0" % BASE), ("%d&86&0" % BASE), ("%d&82&0" % BASE), ("%d&3&0" % BASE), ("%d&16&1" % FLOOR)]
    for i, text in enumerate(side):
        room = rooms[(i + 1) % len(rooms)]
        cells = free_room_cells(room, edge_only=True)
        if cells:
            put(cells[0], text)
    if number % 3 != 0:
        cells = free_room_cells(rooms[len(rooms) // 2], edge_only=True)
        if cells:
            put(cells[0], "%d&100&0" % BASE)

    # A teleport in the second room to a target in the fourth.
    a, b = free_room_cells(rooms[1], False), free_room_cells(rooms[3 % len(rooms)], False)
    if a and b:
        put(a[0], "%d&50&1" % FLOOR)
        put(b[0], "%d&60&1" % FLOOR)

    # Decoration: moss, statues and pillars in room corners, a rug, an altar in a large room.
    for room in rooms:
        r0, c0, h, w = room
        for cell in room_cells(room):
            if cell not in on_path and rnd.random() < 0.12:
                grid[cell[0]][cell[1]] = "4"
        corners = [(r0, c0), (r0, c0 + w - 1), (r0 + h - 1, c0), (r0 + h - 1, c0 + w - 1)]
        for i, cell in enumerate(corners):
            if cell in used or cell in on_path or any((cell[0] + dr, cell[1] + dc) in corridors for dr, dc in ((-1, 0), (0, -1), (1, 0), (0, 1))):
                continue
            choice = (number + i + r0) % 5
            if choice == 0:
                put(cell, "5")
            elif choice == 1:
                put(cell, "7")
            elif choice == 2:
                put(cell, "!2")
            elif choice == 3:
                put(cell, "8")
        if h >= 7 and w >= 7:
            mid = (r0 + h // 2, c0 + w // 2)
            if mid not in used and all((mid[0] + dr, mid[1] + dc) not in used for dr in (-1, 0, 1) for dc in (-1, 0, 1)):
                put(mid, "10")
                for dr in (-1, 0, 1):
                    for dc in (-1, 0, 1):
                        used.add((mid[0] + dr, mid[1] + dc))
    for cell in room_cells(rooms[0]):
        if rnd.random() < 0.3:
            grid[cell[0]][cell[1]] = "#2"

    # A hidden alcove behind the wall of one room, opened by a switch in another; a locked one with its key elsewhere.
    hidden = set()
    alcoves = alcove_sites(rooms, floor, rnd)
    if alcoves:
        (mouth, cells) = alcoves.pop()
        for cell in [mouth] + cells:
            grid[cell[0]][cell[1]] = "*2"
            hidden.add(cell)
        grid[cells[-1][0]][cells[-1][1]] = "*%d&5&0" % BASE
        switch_room = rooms[(len(rooms) + 1) // 2 % len(rooms)]
        cells_s = free_room_cells(switch_room, edge_only=True)
        if cells_s:
            put(cells_s[0], "%d&14&0" % BASE)
    if alcoves and number % 2 == 1:
        (mouth, cells) = alcoves.pop()
        grid[mouth[0]][mouth[1]] = "%d&12&0" % BASE
        for cell in cells:
            grid[cell[0]][cell[1]] = "2"
        grid[cells[-1][0]][cells[-1][1]] = "%d&5&0" % BASE
        key_cells = free_room_cells(rooms[-2], edge_only=True)
        if key_cells:
            put(key_cells[0], "%d&84&0" % BASE)
        for cell in [mouth] + cells:
            floor.add(cell)

    # Every layout has the mine guard's place (the level settings say whether a guard stands there);
    # the layouts without one before take theirs last, from their own seed, so the rest stays as it was.
    if number % 3 == 0:
        cells = [cell for cell in free_room_cells(rooms[len(rooms) // 2], edge_only=True) if grid[cell[0]][cell[1]] == "2"]
        if cells:
            put(random.Random(7919 * number + 100).choice(sorted(cells)), "%d&100&0" % BASE)

    keep_spawns_clear(grid, rooms, corridors, floor, taught_monster, spawn)

    # Walls round everything: low walls in some layouts, hidden walls round the hidden alcove.
    wall = "3" if number % 4 == 3 else "1"
    for cell in list(hidden):
        floor.add(cell)
    filled = {(r, c) for r in range(SIZE) for c in range(SIZE) if grid[r][c] != ""}
    for (r, c) in sorted(filled):
        for dr in (-1, 0, 1):
            for dc in (-1, 0, 1):
                n = (r + dr, c + dc)
                if n not in filled and 1 <= n[0] < SIZE - 1 and 1 <= n[1] < SIZE - 1 and grid[n[0]][n[1]] == "":
                    grid[n[0]][n[1]] = ("*" + wall) if (r, c) in hidden and not near_visible(n, filled, hidden) else wall
    return grid


def cell_func(text):
    parts = text.lstrip("*!#").split("&")
    return int(parts[1]) if len(parts) >= 3 else -1


def same_room(rooms, a, b):
    return any(all(rm[0] <= p[0] < rm[0] + rm[2] and rm[1] <= p[1] < rm[1] + rm[3] for p in (a, b)) for rm in rooms)


def keep_spawns_clear(grid, rooms, corridors, floor, taught, spawn):
    """A hero starts clear of danger: no monster's danger area (its four neighbours) reaches a spawn
    cell or a cell beside one. A monster too near is moved to the nearest plain floor cell of its room
    that is far enough; the first layout's taught monster goes one cell further out, so the block the
    second guided step walks into (beside the spawn) leads into it. Runs last, without drawing from
    the layout's random source, so the rest of the layout stays as it was."""
    cells = [(r, c) for r in range(SIZE) for c in range(SIZE)]
    spawns = [cell for cell in cells if cell_func(grid[cell[0]][cell[1]]) in [1] + list(range(250, 260))]

    def near(cell, others, reach):
        return any(abs(cell[0] - o[0]) + abs(cell[1] - o[1]) <= reach for o in others)

    def beside(cell):
        return [(cell[0] + dr, cell[1] + dc) for dr, dc in ((-1, 0), (0, -1), (1, 0), (0, 1))]

    keep = None
    if taught and grid[taught[0]][taught[1]] == "%d&80&0" % BASE:
        further = (spawn[0] - 2, spawn[1])
        if further in floor and cell_func(grid[further[0]][further[1]]) in (-1, 3, 4) and not near(further, [s for s in spawns if s != spawn], 2):
            grid[further[0]][further[1]] = grid[taught[0]][taught[1]]
            grid[taught[0]][taught[1]] = "2"
            keep = further
            # The return item's landing stays clear of it too.
            for pad in [n for n in beside(further) if cell_func(grid[n[0]][n[1]]) == 15]:
                spots = [o for o in sorted(floor) if grid[o[0]][o[1]] == "2" and same_room(rooms, o, pad)
                         and not any(80 <= cell_func(grid[n[0]][n[1]]) < 110 for n in beside(o))]
                if spots:
                    to = min(spots, key=lambda o: (abs(o[0] - pad[0]) + abs(o[1] - pad[1]), o))
                    grid[to[0]][to[1]] = grid[pad[0]][pad[1]]
                    grid[pad[0]][pad[1]] = "2"

    monsters = [cell for cell in cells if 80 <= cell_func(grid[cell[0]][cell[1]]) < 110 and cell_func(grid[cell[0]][cell[1]]) != 86]
    if keep:
        # A glimpse from the start: a floor cell just beyond the room's wall, seen but out of reach, where a tap is refused.
        def walled(o):
            ring = [(o[0] + dr, o[1] + dc) for dr in (-1, 0, 1) for dc in (-1, 0, 1) if (dr, dc) != (0, 0)]
            return 2 <= o[0] < SIZE - 2 and 2 <= o[1] < SIZE - 2 and grid[o[0]][o[1]] == "" and all(grid[r][c] == "" for r, c in ring) \
                and any(grid[r + dr][c + dc] != "" for r, c in ring for dr, dc in ((-1, 0), (0, -1), (1, 0), (0, 1)))
        glimpses = [o for o in cells if walled(o) and not near(o, monsters, 2)]
        if glimpses:
            to = min(glimpses, key=lambda o: (abs(o[0] - spawn[0]) + abs(o[1] - spawn[1]), o))
            grid[to[0]][to[1]] = "2"

        # The first pass's spawn sits beside the guided monster: every later pass starts on a spawn point of its own.
        for p in range(1, 11):
            if any(cell_func(grid[r][c]) == 249 + p for r, c in cells):
                continue
            spots = [o for o in sorted(floor) if grid[o[0]][o[1]] in ("2", "4") and same_room(rooms, o, spawn)
                     and not near(o, monsters, 2) and o not in beside(spawn)]
            if spots:
                to = min(spots, key=lambda o: (abs(o[0] - spawn[0]) + abs(o[1] - spawn[1]), o))
                grid[to[0]][to[1]] = "%d&%d&1" % (FLOOR, 249 + p)
                spawns.append(to)

    for cell in monsters:
        if cell == keep or not near(cell, spawns, 2):
            continue
        inside = [o for o in sorted(floor) if same_room(rooms, o, cell)]
        for pool in (inside, sorted(floor)):
            spots = [o for o in pool if grid[o[0]][o[1]] == "2" and not near(o, spawns, 2)
                     and not any(n in corridors or cell_func(grid[n[0]][n[1]]) >= 0 for n in beside(o) if 0 <= n[0] < SIZE and 0 <= n[1] < SIZE)]
            if spots:
                to = min(spots, key=lambda o: (abs(o[0] - cell[0]) + abs(o[1] - cell[1]), o))
                grid[to[0]][to[1]] = grid[cell[0]][cell[1]]
                grid[cell[0]][cell[1]] = "2"
                break


def near_visible(cell, filled, hidden):
    r, c = cell
    return any((r + dr, c + dc) in filled and (r + dr, c + dc) not in hidden for dr in (-1, 0, 1) for dc in (-1, 0, 1))


def alcove_sites(rooms, floor, rnd):
    """Places of three cells outward from a room's wall: the mouth in the wall line, then two cells, all clear."""
    sites = []
    taken = set()
    for room in rooms:
        r0, c0, h, w = room
        options = []
        for c in range(c0 + 1, c0 + w - 1):
            options.append(([(r0 - 1, c), (r0 - 2, c), (r0 - 3, c)]))
            options.append(([(r0 + h, c), (r0 + h + 1, c), (r0 + h + 2, c)]))
        for r in range(r0 + 1, r0 + h - 1):
            options.append(([(r, c0 - 1), (r, c0 - 2), (r, c0 - 3)]))
            options.append(([(r, c0 + w), (r, c0 + w + 1), (r, c0 + w + 2)]))
        rnd.shuffle(options)
        for cells in options:
            ring = {(r + dr, c + dc) for (r, c) in cells for dr in (-1, 0, 1) for dc in (-1, 0, 1)}
            inner = ring - {cells[0]} - {(cells[0][0] + dr, cells[0][1] + dc) for dr in (-1, 0, 1) for dc in (-1, 0, 1)}
            if all(2 <= r < SIZE - 2 and 2 <= c < SIZE - 2 for r, c in ring) and not (inner & floor) and not (ring & taken) \
                    and not ({(r + dr, c + dc) for (r, c) in cells[1:] for dr in (-1, 0, 1) for dc in (-1, 0, 1)} & floor):
                sites.append((cells[0], cells[1:]))
                taken |= ring
                break
    return sites


def write_layout(number):
    grid = draw_layout(number)
    rows = [",".join(grid[r]) for r in range(SIZE)]
    write("scene (%d).csv" % number, "\r\n".join(rows) + "\r\n")


def main():
    global OUT
    parser = argparse.ArgumentParser(description="Writes the shipped levels, layouts and their templates.")
    parser.add_argument("--out", default=ROOT, help="the folder to write into (default: content/)")
    OUT = parser.parse_args().out
    read_monsters()
    write_templates()
    for level in range(1, LEVELS + 1):
        template("prefabs/map/map (%d)" % level, settings(level))
    for number in range(1, LAYOUTS + 1):
        write_layout(number)


if __name__ == "__main__":
    main()
