#!/usr/bin/env python3
"""Writes content/prefabs/enemy.json and strong_enemy.json: the two kinds share one soldier body, and a
prefab variant cannot swap the kind's component, so both files are made from this one description."""
import json
import pathlib

PREFABS = pathlib.Path(__file__).resolve().parent.parent / "content" / "prefabs"


def mesh(name, shape, mat, pos=None, scale=None, rot=None, children=None):
    t = {}
    if pos: t["position"] = pos
    if rot: t["rotation"] = rot
    if scale: t["scale"] = scale
    o = {"name": name, "transform": t,
         "components": [{"type": "MeshRenderer", "mesh": shape, "sharedMaterials": [f"materials/{mat}.json"]}]}
    if children: o["children"] = children
    return o


def limb(name, pos, mass, collider, children):
    return {"name": name, "transform": {"position": pos},
            "components": [{"type": "PhysicsBody", "isKinematic": True, "mass": mass}, collider], "children": children}


def soldier(kind, suit, armour, patrol):
    """The whole enemy; armour adds plates and pads for the strong kind; a guard has no patrol (and so shows
    no walk) and no navigation agent."""
    plate = [mesh("Plate", "Box", "armor_trim", [0, 0.05, 0.52], [0.9, 0.7, 0.12])] if armour else None
    pad = [mesh("Pad", "Box", "armor_trim", [0, 0.5, 0], [1.9, 0.25, 1.6])] if armour else None
    gun = {"name": "Gun", "transform": {"position": [0, -0.56, 0.03], "rotation": [90, 0, 0]},
           "children": [mesh("Barrel", "Box", "gun", [0, 0, 0.14], [0.07, 0.08, 0.38]),
                        mesh("Grip", "Box", "gun", [0, -0.07, -0.02], [0.06, 0.14, 0.08]),
                        mesh("Muzzle", "Box", "enemy_visor", [0, 0, 0.34], [0.09, 0.09, 0.04])]}
    head = limb("Head", [0, 0.66, 0], 0.15, {"type": "SphereCollider", "radius": 0.17}, [
        mesh("Mesh", "Sphere", "enemy_skin", None, [0.34, 0.34, 0.34]),
        mesh("Helmet", "Box", suit, [0, 0.1 if armour else 0.12, -0.01], [0.42, 0.22, 0.42] if armour else [0.37, 0.14, 0.37]),
        mesh("Visor", "Box", "armor_trim" if armour else "enemy_visor", [0, 0.02, 0.15], [0.28, 0.08, 0.07])])
    body = limb("Body", [0, 1, 0], 0.4, {"type": "BoxCollider", "size": [0.44, 0.62, 0.3], "center": [0, 0.14, 0]}, [
        mesh("Mesh", "Box", suit, [0, 0.14, 0], [0.44, 0.62, 0.3], children=plate),
        mesh("Belt", "Box", "gun", [0, -0.14, 0], [0.46, 0.07, 0.32]),
        head])
    legs = [limb(n, [x, 0.78, 0], 0.15, {"type": "BoxCollider", "size": [0.16, 0.74, 0.18], "center": [0, -0.39, 0]}, [
        mesh("Mesh", "Box", suit, [0, -0.39, 0], [0.16, 0.74, 0.18]),
        mesh("Boot", "Box", "gun", [0, -0.72, 0.03], [0.17, 0.1, 0.24])]) for n, x in (("LegL", -0.11), ("LegR", 0.11))]
    arm_collider = {"type": "BoxCollider", "size": [0.12, 0.56, 0.14], "center": [0, -0.3, 0]}
    arms = [limb("ArmL", [-0.3, 1.38, 0], 0.1, dict(arm_collider), [
                mesh("Mesh", "Box", suit, [0, -0.3, 0], [0.12, 0.56, 0.14], children=pad),
                mesh("Hand", "Sphere", "enemy_skin", [0, -0.6, 0], [0.11, 0.11, 0.11])]),
            limb("ArmR", [0.3, 1.38, 0], 0.1, dict(arm_collider), [
                mesh("Mesh", "Box", suit, [0, -0.3, 0], [0.12, 0.56, 0.14], children=pad),
                mesh("Hand", "Sphere", "enemy_skin", [0, -0.6, 0], [0.11, 0.11, 0.11]),
                gun])]
    rig = {"name": "Rig", "transform": {"position": [0, -0.9, 0], "scale": [1.25, 1.0, 1.3] if armour else [1, 1, 1]},
           "components": [{"type": "Animator", "controller": "animators/enemy.json"},
                          {"type": "EnemyAnimations", "_enemy": "/Enemy"}],
           "children": [body] + legs + arms}
    # The model, the portal traveller's graphics, sits at the body's own origin: a portal places the copy of the
    # graphics where it maps the body's origin. The rig inside keeps the feet-first offset the animations expect.
    model = {"name": "Model", "children": [rig]}
    return {"name": "Enemy", "transform": {"position": [0, 0.9, 0], "rotation": [0, 90, 0]},
            "components": [
                {"type": "PhysicsBody", "isKinematic": True, "mass": 1},
                {"type": "BoxCollider", "size": [0.62, 1.8, 0.62] if armour else [0.5, 1.8, 0.5]},
                {"type": "RagdollController"}]
            + ([{"type": "NavAgent", "baseOffset": 0.9}] if patrol else [])
            + [{"type": "PortalTraveller", "graphicsObject": "Model"}]
            + ([{"type": "EnemyPatrol", "_isAuto": True}] if patrol else [])
            + [
                {"type": "RotateToTurret", "_bone": "Model/Rig/Body", "_obstacleMask": 1, "_offset": [0, 0, 0], "_rotationSpeed": 4},
                {"type": kind, "_gun": "Model/Rig/ArmR/Gun", "_head": "Model/Rig/Body/Head", "_bullet": {"prefab": "prefabs/bullet.json"},
                 "_rotationTime": 0.5, "_armTime": 0.5, "_bulletsSpeed": 3, "_desintitrationTime": 3,
                 "_disintegrationMaterial": "materials/dissolve.json"},
            ],
            "children": [model]}


HEADER = {
    "enemy.json": """// Made by scripts/make-enemy-prefabs.py; change that script, not this file.
// A simple enemy on patrol: a red soldier that targets every creature that is not an enemy and shoots it when it
// crosses the line straight ahead of its head. A kinematic body the navigation agent carries (so it stands still
// while a portal holds it), a portal traveller, the patrol, the bone turn toward the first turret, and the model
// as its first child with the gun in the right hand. prefabs/guard.json is the same soldier standing guard.
""",
    "guard.json": """// Made by scripts/make-enemy-prefabs.py; change that script, not this file.
// A simple enemy that stands guard: the soldier of prefabs/enemy.json without a patrol or a navigation agent.
""",
    "strong_enemy.json": """// Made by scripts/make-enemy-prefabs.py; change that script, not this file.
// A strong enemy: a bulky purple trooper in gold-trimmed armour that stands guard (no patrol). Bullets do not
// harm it; it also targets turrets, and its bullets are the only ones that destroy them. Lasers, traps and
// forces kill it like any enemy.
""",
}

for file, kind, suit, armour, patrol in (("enemy.json", "SimpleEnemy", "enemy_suit", False, True),
                                         ("guard.json", "SimpleEnemy", "enemy_suit", False, False),
                                         ("strong_enemy.json", "StrongEnemy", "armor", True, False)):
    text = json.dumps({"format": 1, "root": soldier(kind, suit, armour, patrol)}, indent=2)
    (PREFABS / file).write_text(HEADER[file] + text + "\n")
