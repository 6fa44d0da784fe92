#!/usr/bin/env python3
"""Writes the figures: the character, the soldier (on patrol and on guard) and the trooper, as prefabs under
content/prefabs, and the animators that move them under content/animators. The figures share one build of
rounded parts with knees and elbows, and the animators share their joints, so all of it is made here from one
description. Run it after changing it: python3 scripts/make-figures.py

What must not move: each figure's limbs (Body, Head, LegL, LegR, ArmL, ArmR) keep the places, bodies and
colliders the levels were built with, since the ragdoll falls on them; a soldier's torso, head and gun arm keep
the poses they had in every state, since its sight starts at its head and its shots leave from its gun. The
parts added here (meshes, knees, elbows) carry no body and no collider."""
import json
import pathlib

ROOT = pathlib.Path(__file__).resolve().parent.parent / "content"


# ---- writing -------------------------------------------------------------------------------------------------

def compact(value, indent=0):
    """JSON with small objects and lists kept on one line, so that a file reads as its parts."""
    flat = json.dumps(value, separators=(", ", ": "))
    if len(flat) + indent <= 140 or not isinstance(value, (dict, list)):
        return flat
    pad = " " * (indent + 2)
    if isinstance(value, list):
        inner = [pad + compact(v, indent + 2) for v in value]
        return "[\n" + ",\n".join(inner) + ",\n" + " " * indent + "]"
    inner = [pad + json.dumps(k) + ": " + compact(v, indent + 2) for k, v in value.items()]
    return "{\n" + ",\n".join(inner) + ",\n" + " " * indent + "}"


def write(relative, header, value):
    text = "".join("// " + line + "\n" if line else "//\n" for line in header.strip().split("\n"))
    (ROOT / relative).write_text("// Made by scripts/make-figures.py; change that script, not this file.\n" + text
                                 + compact(value) + "\n")


# ---- parts ---------------------------------------------------------------------------------------------------

def mesh(name, shape, mat, pos=None, scale=None, rot=None, pivot=None, children=None):
    t = {}
    if pos: t["position"] = pos
    if rot: t["rotation"] = rot
    if scale: t["scale"] = scale
    renderer = {"type": "MeshRenderer"}
    if pivot: renderer["slicePivot"] = pivot
    renderer.update({"mesh": shape, "sharedMaterials": [f"materials/{mat}.json"]})
    o = {"name": name, "transform": t, "components": [renderer]}
    if children: o["children"] = children
    return o


def joint(name, pos, children):
    """A bend inside a limb (a knee, an elbow): an empty object the animators turn, with no body of its own."""
    return {"name": name, "transform": {"position": pos}, "children": children}


# The living character's own layer, and the layer of every figure's limbs: content/physics.json lets the two pass
# through each other. A fallen figure's limbs roll, and a dissolving one's float, as far as a piece pressing on them
# sends them; one that reached the character and left it again would cost it its footing for good.
CHARACTER_LAYER = 12
LIMB_LAYER = 13
# What blocks a soldier's turn toward a turret: the ground layer, the character and fallen limbs, as when they all
# shared the ground layer.
TURN_OBSTACLES = 1 | 1 << CHARACTER_LAYER | 1 << LIMB_LAYER


def limb(name, pos, mass, collider, children):
    """A ragdoll limb: a kinematic body and a collider that stay off while the figure lives."""
    return {"name": name, "layer": LIMB_LAYER, "transform": {"position": pos},
            "components": [{"type": "PhysicsBody", "isKinematic": True, "mass": mass}, collider], "children": children}


def box(size, center):
    return {"type": "BoxCollider", "size": size, "center": center}


# ---- the character -------------------------------------------------------------------------------------------

PIVOT = "/Character/Model"


def character():
    """The player: a rounded figure in a blue top and dark trousers, its model at the body's own origin (a portal
    places the model's copy where it maps the body's origin). Every mesh is cut about the model's origin."""
    def m(name, shape, mat, pos=None, scale=None, rot=None, children=None):
        return mesh(name, shape, mat, pos, scale, rot, PIVOT, children)

    head = limb("Head", [0, 0.65, 0], 0.15, {"type": "SphereCollider", "radius": 0.17}, [
        m("Mesh", "Sphere", "skin", None, [0.34, 0.34, 0.34]),
        m("Hair", "Sphere", "hair", [0, 0.06, -0.04], [0.37, 0.27, 0.37]),
        m("EyeL", "Sphere", "eye", [-0.07, 0.0, 0.15], [0.05, 0.06, 0.05]),
        m("EyeR", "Sphere", "eye", [0.07, 0.0, 0.15], [0.05, 0.06, 0.05])])
    body = limb("Body", [0, 0.1, 0], 0.4, box([0.42, 0.6, 0.26], [0, 0.12, 0]), [
        # Broad at the shoulders, so that the arms (whose pivots sit 0.3 out) meet it when they rise.
        m("Mesh", "Capsule", "suit", [0, 0.18, 0], [0.48, 0.3, 0.26]),
        m("Hips", "Sphere", "pants", [0, -0.16, 0], [0.38, 0.2, 0.26]),
        head])
    legs = [limb(n, [x, -0.12, 0], 0.15, box([0.16, 0.74, 0.18], [0, -0.39, 0]), [
        m("Mesh", "Capsule", "pants", [0, -0.19, 0], [0.16, 0.2, 0.16]),
        joint("Knee", [0, -0.38, 0], [
            m("Shin", "Capsule", "pants", [0, -0.17, 0], [0.14, 0.19, 0.14]),
            m("Shoe", "Sphere", "shoe", [0, -0.345, 0.05], [0.15, 0.1, 0.27])])])
        for n, x in (("LegL", -0.11), ("LegR", 0.11))]
    # The arm's meshes sit a little in from its pivot, against the torso.
    arms = [limb(n, [x, 0.48, 0], 0.1, box([0.12, 0.56, 0.14], [0, -0.3, 0]), [
        m("Mesh", "Capsule", "suit", [i, -0.13, 0], [0.13, 0.14, 0.13]),
        joint("Elbow", [i, -0.26, 0], [m("Fore", "Capsule", "skin", [0, -0.14, 0], [0.105, 0.15, 0.105])])])
        for n, x, i in (("ArmL", -0.3, 0.025), ("ArmR", 0.3, -0.025))]
    model = {"name": "Model", "transform": {"position": [0, 0, 0]},
             "components": [{"type": "Animator", "controller": "animators/character.json"}],
             "children": [body] + legs + arms}
    dust = {"name": "Dust", "transform": {"position": [0, -0.88, 0]},
            "components": [{"type": "ParticleEmitter", "preset": "dust"}]}
    return {"name": "Character", "layer": CHARACTER_LAYER, "transform": {"position": [0, 0.9, 0], "rotation": [0, 90, 0]},
            "components": [
                {"type": "PhysicsBody", "mass": 1, "freezeRotationX": True, "freezeRotationY": True, "freezeRotationZ": True},
                {"type": "BoxCollider", "size": [0.5, 1.8, 0.5]},
                {"type": "RagdollController"},
                {"type": "Player", "_runSpeed": 2, "_desintitrationTime": 4, "_disintegrationMaterial": "materials/dissolve.json"},
                # Passes portals until its run begins. It comes out at rest with its head just under the exit
                # portal's plane, so that it drops out of a ceiling portal at once.
                {"type": "PortalTraveller", "graphicsObject": PIVOT, "_teleportationYOffset": -0.95, "_portalExitAcceleration": 0},
                {"type": "FigurePoses", "_animator": "/Character/Model", "_limpPose": "animators/limp.json",
                 "_dust": "/Character/Dust"},
            ],
            "children": [model, dust]}


# ---- the soldiers --------------------------------------------------------------------------------------------

def soldier(kind, suit, armour, patrol):
    """The whole enemy; armour adds a chest plate and shoulder pads for the strong kind; a guard has no patrol (and
    so shows no walk) and no navigation agent."""
    gun = {"name": "Gun", "transform": {"position": [0, -0.56, 0.03], "rotation": [90, 0, 0]},
           "children": [mesh("Barrel", "Box", "gun", [0, 0, 0.14], [0.07, 0.08, 0.38]),
                        mesh("Grip", "Box", "gun", [0, -0.07, -0.02], [0.06, 0.14, 0.08]),
                        mesh("Muzzle", "Box", "enemy_visor", [0, 0, 0.34], [0.09, 0.09, 0.04])]}
    head = limb("Head", [0, 0.66, 0], 0.15, {"type": "SphereCollider", "radius": 0.17}, [
        mesh("Mesh", "Sphere", "enemy_skin", None, [0.34, 0.34, 0.34]),
        mesh("Helmet", "Sphere", suit, [0, 0.07, -0.01], [0.46, 0.3, 0.46] if armour else [0.4, 0.26, 0.4]),
        mesh("Visor", "Box", "armor_trim" if armour else "enemy_visor", [0, 0.02, 0.15], [0.28, 0.08, 0.07])])
    torso = [mesh("Mesh", "Capsule", suit, [0, 0.14, 0], [0.44, 0.31, 0.3]),
             mesh("Belt", "Cylinder", "gun", [0, -0.12, 0], [0.45, 0.035, 0.31])]
    if armour:
        torso.append(mesh("Plate", "Sphere", "armor_trim", [0, 0.2, 0.11], [0.34, 0.34, 0.12]))
    body = limb("Body", [0, 1, 0], 0.4, box([0.44, 0.62, 0.3], [0, 0.14, 0]), torso + [head])
    legs = [limb(n, [x, 0.78, 0], 0.15, box([0.16, 0.74, 0.18], [0, -0.39, 0]), [
        mesh("Mesh", "Capsule", suit, [0, -0.19, 0], [0.17, 0.2, 0.17]),
        joint("Knee", [0, -0.38, 0], [
            mesh("Shin", "Capsule", suit, [0, -0.16, 0], [0.15, 0.18, 0.15]),
            mesh("Boot", "Box", "gun", [0, -0.34, 0.03], [0.17, 0.12, 0.26])])])
        for n, x in (("LegL", -0.11), ("LegR", 0.11))]

    def arm(name, x, extra):
        parts = [mesh("Mesh", "Capsule", suit, [0, -0.14, 0], [0.13, 0.15, 0.13]),
                 joint("Elbow", [0, -0.28, 0], [
                     mesh("Fore", "Capsule", suit, [0, -0.13, 0], [0.11, 0.14, 0.11]),
                     mesh("Hand", "Sphere", "enemy_skin", [0, -0.32, 0], [0.11, 0.11, 0.11])])]
        if armour:
            parts.append(mesh("Pad", "Sphere", "armor_trim", [0, 0.01, 0], [0.2, 0.13, 0.2]))
        return limb(name, [x, 1.38, 0], 0.1, box([0.12, 0.56, 0.14], [0, -0.3, 0]), parts + extra)

    arms = [arm("ArmL", -0.3, []), arm("ArmR", 0.3, [gun])]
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
                {"type": "RotateToTurret", "_bone": "Model/Rig/Body", "_obstacleMask": TURN_OBSTACLES, "_offset": [0, 0, 0], "_rotationSpeed": 4},
                {"type": kind, "_gun": "Model/Rig/ArmR/Gun", "_head": "Model/Rig/Body/Head", "_bullet": {"prefab": "prefabs/bullet.json"},
                 "_rotationTime": 0.5, "_armTime": 0.5, "_bulletsSpeed": 3, "_desintitrationTime": 3,
                 "_disintegrationMaterial": "materials/dissolve.json"},
                {"type": "FigurePoses", "_animator": "Model/Rig", "_limpPose": "animators/limp.json"},
            ],
            "children": [model]}


# ---- animation -----------------------------------------------------------------------------------------------

def curve(target, prop, *keys):
    """keys: (time, value) pairs."""
    return {"target": target, "property": prop, "keys": [{"time": t, "value": v} for t, v in keys]}


def rot(target, *keys):
    return curve(target, "rotation", *keys)


def pos(target, *keys):
    return curve(target, "position", *keys)


def still(target, value, prop="rotation"):
    return curve(target, prop, (0, value))


def cycle(times, values):
    return list(zip(times, values))


# Character model space: the body at (0, 0.1, 0), the hips at y -0.12, the shoulders at y 0.48, feet at y -0.9.
# A positive turn about x swings a hanging limb backward; a knee bends with a positive turn, an elbow with a
# negative one. Turning the head about y toward +x turns it toward the camera (the figure faces along +x).

def arms_at(dy=0.0, dz=0.0, t=0):
    return [pos("ArmL", (t, [-0.3, round(0.48 + dy, 3), dz])), pos("ArmR", (t, [0.3, round(0.48 + dy, 3), dz]))]


def character_animator():
    idle = {"name": "Idle", "loop": True, "curves": [
        pos("Body", (0, [0, 0.1, 0]), (1.5, [0, 0.112, 0]), (3, [0, 0.1, 0])),
        still("Body", [0, 0, 0]),
        # A glance at the player now and then.
        rot("Body/Head", (0, [0, 0, 0]), (1.0, [0, 0, 0]), (1.35, [-4, 38, 0]), (2.2, [-4, 38, 0]), (2.6, [0, 0, 0]), (3, [0, 0, 0])),
        pos("ArmL", (0, [-0.3, 0.48, 0]), (1.5, [-0.3, 0.492, 0]), (3, [-0.3, 0.48, 0])),
        pos("ArmR", (0, [0.3, 0.48, 0]), (1.5, [0.3, 0.492, 0]), (3, [0.3, 0.48, 0])),
        rot("ArmL", (0, [2, 0, -5]), (1.5, [-2, 0, -7]), (3, [2, 0, -5])),
        rot("ArmR", (0, [-2, 0, 5]), (1.5, [2, 0, 7]), (3, [-2, 0, 5])),
        still("ArmL/Elbow", [-12, 0, 0]), still("ArmR/Elbow", [-12, 0, 0]),
        pos("LegL", (0, [-0.11, -0.12, 0])), pos("LegR", (0, [0.11, -0.12, 0])),
        still("LegL", [0, 0, 0]), still("LegR", [0, 0, 0]),
        still("LegL/Knee", [0, 0, 0]), still("LegR/Knee", [0, 0, 0]),
    ]}
    # A run of 0.6 s a stride pair: thighs swing 26 degrees each way, the knee tucks as the leg swings through,
    # the arms pump bent against the legs, the body leans in and bobs twice a cycle.
    T = [0, 0.15, 0.3, 0.45, 0.6]
    bob = [0.1, 0.128, 0.1, 0.128, 0.1]
    run = {"name": "Run", "loop": True, "curves": [
        pos("Body", *cycle(T, [[0, b, 0] for b in bob])),
        still("Body", [8, 0, 0]),
        still("Body/Head", [-8, 0, 0]),
        pos("ArmL", *cycle(T, [[-0.3, round(0.48 + b - 0.1, 3), 0.05] for b in bob])),
        pos("ArmR", *cycle(T, [[0.3, round(0.48 + b - 0.1, 3), 0.05] for b in bob])),
        rot("LegL", (0, [-26, 0, 0]), (0.3, [26, 0, 0]), (0.6, [-26, 0, 0])),
        rot("LegR", (0, [26, 0, 0]), (0.3, [-26, 0, 0]), (0.6, [26, 0, 0])),
        rot("LegL/Knee", (0, [12, 0, 0]), (0.2, [18, 0, 0]), (0.3, [30, 0, 0]), (0.42, [80, 0, 0]), (0.54, [30, 0, 0]), (0.6, [12, 0, 0])),
        rot("LegR/Knee", (0, [30, 0, 0]), (0.12, [80, 0, 0]), (0.24, [30, 0, 0]), (0.3, [12, 0, 0]), (0.5, [18, 0, 0]), (0.6, [30, 0, 0])),
        rot("ArmL", (0, [40, 0, -6]), (0.3, [-50, 0, -6]), (0.6, [40, 0, -6])),
        rot("ArmR", (0, [-50, 0, 6]), (0.3, [40, 0, 6]), (0.6, [-50, 0, 6])),
        rot("ArmL/Elbow", (0, [-70, 0, 0]), (0.3, [-95, 0, 0]), (0.6, [-70, 0, 0])),
        rot("ArmR/Elbow", (0, [-95, 0, 0]), (0.3, [-70, 0, 0]), (0.6, [-95, 0, 0])),
        pos("LegL", (0, [-0.11, -0.12, 0])), pos("LegR", (0, [0.11, -0.12, 0])),
    ]}
    # Falling: arms thrown up and waving, legs kicking, the head down toward where it will land.
    fall = {"name": "Fall", "loop": True, "curves": [
        pos("Body", (0, [0, 0.1, 0])), still("Body", [-4, 0, 0]),
        still("Body/Head", [14, 0, 0]),
        *arms_at(),
        rot("ArmL", (0, [-150, 0, -28]), (0.25, [-128, 0, -40]), (0.5, [-150, 0, -28])),
        rot("ArmR", (0, [-128, 0, 40]), (0.25, [-150, 0, 28]), (0.5, [-128, 0, 40])),
        rot("ArmL/Elbow", (0, [-25, 0, 0]), (0.25, [-45, 0, 0]), (0.5, [-25, 0, 0])),
        rot("ArmR/Elbow", (0, [-45, 0, 0]), (0.25, [-25, 0, 0]), (0.5, [-45, 0, 0])),
        pos("LegL", (0, [-0.11, -0.12, 0])), pos("LegR", (0, [0.11, -0.12, 0])),
        rot("LegL", (0, [-28, 0, 0]), (0.25, [-6, 0, 0]), (0.5, [-28, 0, 0])),
        rot("LegR", (0, [-6, 0, 0]), (0.25, [-28, 0, 0]), (0.5, [-6, 0, 0])),
        rot("LegL/Knee", (0, [55, 0, 0]), (0.25, [25, 0, 0]), (0.5, [55, 0, 0])),
        rot("LegR/Knee", (0, [25, 0, 0]), (0.25, [55, 0, 0]), (0.5, [25, 0, 0])),
    ]}
    # Landing: the hips drop into a crouch that keeps the feet on the floor (thigh forward 35, knee 60, hips
    # 0.06 lower), the arms go out for balance, and the figure rises back to its idle stance.
    land = {"name": "Land", "curves": [
        pos("Body", (0, [0, 0.06, 0]), (0.08, [0, 0.03, 0]), (0.45, [0, 0.1, 0])),
        rot("Body", (0, [6, 0, 0]), (0.08, [14, 0, 0]), (0.45, [0, 0, 0])),
        rot("Body/Head", (0, [0, 0, 0]), (0.08, [-10, 0, 0]), (0.45, [0, 0, 0])),
        pos("ArmL", (0, [-0.3, 0.44, 0.03]), (0.08, [-0.3, 0.41, 0.06]), (0.45, [-0.3, 0.48, 0])),
        pos("ArmR", (0, [0.3, 0.44, 0.03]), (0.08, [0.3, 0.41, 0.06]), (0.45, [0.3, 0.48, 0])),
        rot("ArmL", (0, [-60, 0, -30]), (0.08, [-45, 0, -38]), (0.45, [2, 0, -5])),
        rot("ArmR", (0, [-60, 0, 30]), (0.08, [-45, 0, 38]), (0.45, [-2, 0, 5])),
        rot("ArmL/Elbow", (0, [-30, 0, 0]), (0.45, [-12, 0, 0])),
        rot("ArmR/Elbow", (0, [-30, 0, 0]), (0.45, [-12, 0, 0])),
        pos("LegL", (0, [-0.11, -0.16, 0]), (0.08, [-0.11, -0.18, 0]), (0.45, [-0.11, -0.12, 0])),
        pos("LegR", (0, [0.11, -0.16, 0]), (0.08, [0.11, -0.18, 0]), (0.45, [0.11, -0.12, 0])),
        rot("LegL", (0, [-25, 0, 0]), (0.08, [-35, 0, 0]), (0.45, [0, 0, 0])),
        rot("LegR", (0, [-25, 0, 0]), (0.08, [-35, 0, 0]), (0.45, [0, 0, 0])),
        rot("LegL/Knee", (0, [45, 0, 0]), (0.08, [60, 0, 0]), (0.45, [2, 0, 0])),
        rot("LegR/Knee", (0, [45, 0, 0]), (0.08, [60, 0, 0]), (0.45, [2, 0, 0])),
    ]}
    # At the door the character is turned into it and lowered 0.297 (the door's sill); the parts are raised by
    # as much so that it stands on the floor. It turns round to the player, hops twice with both arms up, turns
    # back and walks in.
    up = 0.297

    def at(y):
        return round(y + up, 3)

    hop = [(0, 0), (0.1, -0.06), (0.24, 0.16), (0.38, 0), (0.48, -0.05), (0.62, 0.13), (0.76, 0), (1.05, 0)]
    crouch = {0.1, 0.48}
    enter = {"name": "Enter", "curves": [
        rot("", (0, [0, 180, 0]), (0.8, [0, 180, 0]), (0.93, [0, 90, 0]), (1.05, [0, 0, 0])),
        pos("Body", *[(t, [0, at(0.1 + h), 0]) for t, h in hop]),
        rot("Body", (0, [0, 0, 0]), (0.1, [10, 0, 0]), (0.24, [-6, 0, 0]), (0.38, [0, 0, 0]), (1.05, [0, 0, 0])),
        rot("Body/Head", (0, [0, 0, 0]), (0.24, [-14, 0, 0]), (0.8, [-14, 0, 0]), (1.05, [0, 0, 0])),
        pos("ArmL", *[(t, [-0.3, at(0.48 + h), 0]) for t, h in hop]),
        pos("ArmR", *[(t, [0.3, at(0.48 + h), 0]) for t, h in hop]),
        rot("ArmL", (0, [0, 0, -5]), (0.1, [-30, 0, -20]), (0.24, [-165, 0, -32]), (0.42, [-150, 0, -38]),
            (0.62, [-172, 0, -28]), (0.8, [-150, 0, -36]), (1.05, [0, 0, -5])),
        rot("ArmR", (0, [0, 0, 5]), (0.1, [-30, 0, 20]), (0.24, [-165, 0, 32]), (0.42, [-150, 0, 38]),
            (0.62, [-172, 0, 28]), (0.8, [-150, 0, 36]), (1.05, [0, 0, 5])),
        rot("ArmL/Elbow", (0, [-12, 0, 0]), (0.24, [-8, 0, 0]), (0.8, [-20, 0, 0]), (1.05, [-12, 0, 0])),
        rot("ArmR/Elbow", (0, [-12, 0, 0]), (0.24, [-8, 0, 0]), (0.8, [-20, 0, 0]), (1.05, [-12, 0, 0])),
        pos("LegL", *[(t, [-0.11, at(-0.12 + (-0.06 if t in crouch else h)), 0]) for t, h in hop]),
        pos("LegR", *[(t, [0.11, at(-0.12 + (-0.06 if t in crouch else h)), 0]) for t, h in hop]),
        rot("LegL", *[(t, [-35 if t in crouch else 0, 0, 0]) for t, _ in hop]),
        rot("LegR", *[(t, [-35 if t in crouch else 0, 0, 0]) for t, _ in hop]),
        rot("LegL/Knee", *[(t, [60 if t in crouch else 4, 0, 0]) for t, _ in hop]),
        rot("LegR/Knee", *[(t, [60 if t in crouch else 4, 0, 0]) for t, _ in hop]),
    ]}
    # The walk in, at the pace the character goes in (0.4 units a second): short steps, arms swinging.
    W = [0, 0.8, 1.6]
    walk_in = {"name": "WalkIn", "loop": True, "curves": [
        still("", [0, 0, 0]),
        pos("Body", (0, [0, at(0.1), 0]), (0.4, [0, at(0.115), 0]), (0.8, [0, at(0.1), 0]), (1.2, [0, at(0.115), 0]), (1.6, [0, at(0.1), 0])),
        still("Body", [0, 0, 0]), still("Body/Head", [0, 0, 0]),
        pos("ArmL", (0, [-0.3, at(0.48), 0])), pos("ArmR", (0, [0.3, at(0.48), 0])),
        pos("LegL", (0, [-0.11, at(-0.12), 0])), pos("LegR", (0, [0.11, at(-0.12), 0])),
        rot("LegL", *cycle(W, [[-13, 0, 0], [13, 0, 0], [-13, 0, 0]])),
        rot("LegR", *cycle(W, [[13, 0, 0], [-13, 0, 0], [13, 0, 0]])),
        rot("LegL/Knee", (0, [6, 0, 0]), (0.8, [10, 0, 0]), (1.1, [35, 0, 0]), (1.4, [10, 0, 0]), (1.6, [6, 0, 0])),
        rot("LegR/Knee", (0, [10, 0, 0]), (0.3, [35, 0, 0]), (0.6, [10, 0, 0]), (0.8, [6, 0, 0]), (1.6, [10, 0, 0])),
        rot("ArmL", *cycle(W, [[14, 0, -5], [-14, 0, -5], [14, 0, -5]])),
        rot("ArmR", *cycle(W, [[-14, 0, 5], [14, 0, 5], [-14, 0, 5]])),
        still("ArmL/Elbow", [-15, 0, 0]), still("ArmR/Elbow", [-15, 0, 0]),
    ]}
    return {"defaultState": "Idle",
            "states": [idle, run, fall, land, enter, walk_in],
            "transitions": [{"from": "Land", "to": "Idle", "exitTime": 1},
                            {"from": "Enter", "to": "WalkIn", "exitTime": 1}]}


# The soldier's limbs (the objects with ragdoll bodies: "Body", "Body/Head", the legs and arms) keep, state for state,
# exactly the curves they had when the enemy levels were built: the enemy sees from its head and shoots from the gun
# in its right hand, a dead soldier's ragdoll starts from the pose its limbs were in, and each state keeps its
# length (its exit times time the aim). What is added moves only the parts that carry nothing: knees and elbows.
ENEMY_KEPT = {
    "Idle": [
        pos("Body", (0, [0, 1, 0]), (1, [0, 1.02, 0]), (2, [0, 1, 0])),
        still("Body", [0, 0, 0]), still("Body/Head", [0, 0, 0]),
        still("LegL", [0, 0, 0]), still("LegR", [0, 0, 0]), still("ArmL", [0, 0, 0]), still("ArmR", [0, 0, 0])],
    "Walk": [
        pos("Body", (0, [0, 1, 0]), (0.25, [0, 1.03, 0]), (0.5, [0, 1, 0]), (0.75, [0, 1.03, 0]), (1, [0, 1, 0])),
        still("Body/Head", [0, 0, 0]),
        rot("LegL", (0, [25, 0, 0]), (0.5, [-25, 0, 0]), (1, [25, 0, 0])),
        rot("LegR", (0, [-25, 0, 0]), (0.5, [25, 0, 0]), (1, [-25, 0, 0])),
        rot("ArmL", (0, [-20, 0, 0]), (0.5, [20, 0, 0]), (1, [-20, 0, 0])),
        rot("ArmR", (0, [10, 0, 0]), (0.5, [-10, 0, 0]), (1, [10, 0, 0]))],
    "Turn": [
        rot("Body/Head", (0, [0, 0, 0]), (0.3, [0, 70, 0]), (0.5, [0, 70, 0])),
        rot("Body", (0, [0, 0, 0]), (0.3, [0, 25, 0]), (0.5, [0, 25, 0])),
        still("LegL", [0, 0, 0]), still("LegR", [0, 0, 0]), still("ArmL", [0, 0, 0]), still("ArmR", [0, 0, 0])],
    "Aim": [
        still("Body", [0, 0, 0]), still("Body/Head", [0, 0, 0]),
        rot("LegL", (0, [0, 0, 0]), (0.2, [-12, 0, 0])),
        rot("LegR", (0, [0, 0, 0]), (0.2, [10, 0, 0])),
        rot("ArmR", (0, [0, 0, 0]), (0.2, [-90, 0, 0])),
        rot("ArmL", (0, [0, 0, 0]), (0.2, [-75, 0, -35]))],
    "Hold": [
        still("ArmR", [-90, 0, 0]), still("ArmL", [-75, 0, -35]), still("Body", [0, 0, 0])],
    "Recoil": [
        rot("ArmR", (0, [-90, 0, 0]), (0.05, [-115, 0, 0]), (0.25, [-90, 0, 0])),
        rot("ArmL", (0, [-75, 0, -35]), (0.05, [-95, 0, -35]), (0.25, [-75, 0, -35])),
        rot("Body", (0, [0, 0, 0]), (0.05, [-8, 0, 0]), (0.25, [0, 0, 0]))],
}


def enemy_animator():
    free = {
        "Idle": [
            still("ArmL/Elbow", [-10, 0, 0]), still("ArmR/Elbow", [0, 0, 0]),
            still("LegL/Knee", [3, 0, 0]), still("LegR/Knee", [3, 0, 0])],
        # A leg swings forward over the first half of its stride (the left one from 0 to 0.5 s) with its knee tucked,
        # and stands nearly straight while it is behind the body.
        "Walk": [
            rot("LegL/Knee", (0, [8, 0, 0]), (0.25, [45, 0, 0]), (0.5, [6, 0, 0]), (0.75, [10, 0, 0]), (1, [8, 0, 0])),
            rot("LegR/Knee", (0, [6, 0, 0]), (0.25, [10, 0, 0]), (0.5, [8, 0, 0]), (0.75, [45, 0, 0]), (1, [6, 0, 0])),
            rot("ArmL/Elbow", (0, [-30, 0, 0]), (0.5, [-15, 0, 0]), (1, [-30, 0, 0])),
            still("ArmR/Elbow", [0, 0, 0])],
        "Turn": [
            still("ArmL/Elbow", [-10, 0, 0]), still("ArmR/Elbow", [0, 0, 0]),
            still("LegL/Knee", [3, 0, 0]), still("LegR/Knee", [3, 0, 0])],
        # Braced to fire: the front knee bent, the free hand reaching under the gun.
        "Aim": [
            rot("LegL/Knee", (0, [3, 0, 0]), (0.2, [16, 0, 0])),
            rot("LegR/Knee", (0, [3, 0, 0]), (0.2, [6, 0, 0])),
            rot("ArmL/Elbow", (0, [-10, 0, 0]), (0.2, [-35, 0, 0])),
            still("ArmR/Elbow", [0, 0, 0])],
        "Hold": [
            still("ArmL/Elbow", [-35, 0, 0]), still("ArmR/Elbow", [0, 0, 0])],
        "Recoil": [
            still("ArmL/Elbow", [-35, 0, 0]), still("ArmR/Elbow", [0, 0, 0])],
    }
    loops = {"Idle": True, "Walk": True, "Hold": True}
    states = [dict({"name": n, "loop": True} if loops.get(n) else {"name": n}, curves=ENEMY_KEPT[n] + free[n])
              for n in ("Idle", "Walk", "Turn", "Aim", "Hold", "Recoil")]
    return {
        "parameters": [
            {"name": "Patrol", "type": "bool", "default": False},
            {"name": "Rotate", "type": "trigger"},
            {"name": "Arm", "type": "trigger"},
            {"name": "Shoot", "type": "trigger"},
        ],
        "defaultState": "Idle",
        "states": states,
        "transitions": [
            {"from": "Idle", "to": "Walk", "conditions": [{"parameter": "Patrol", "value": True}]},
            {"from": "Walk", "to": "Idle", "conditions": [{"parameter": "Patrol", "value": False}]},
            {"from": "Idle", "to": "Aim", "conditions": [{"parameter": "Arm"}]},
            {"from": "Walk", "to": "Aim", "conditions": [{"parameter": "Arm"}]},
            {"from": "Turn", "to": "Aim", "conditions": [{"parameter": "Arm"}]},
            {"from": "Idle", "to": "Turn", "conditions": [{"parameter": "Rotate"}]},
            {"from": "Walk", "to": "Turn", "conditions": [{"parameter": "Rotate"}]},
            {"from": "Hold", "to": "Turn", "conditions": [{"parameter": "Rotate"}]},
            {"from": "Turn", "to": "Walk", "exitTime": 1, "conditions": [{"parameter": "Patrol", "value": True}]},
            {"from": "Turn", "to": "Idle", "exitTime": 1},
            {"from": "Aim", "to": "Recoil", "conditions": [{"parameter": "Shoot"}]},
            {"from": "Hold", "to": "Recoil", "conditions": [{"parameter": "Shoot"}]},
            {"from": "Aim", "to": "Hold", "exitTime": 1},
            {"from": "Recoil", "to": "Hold", "exitTime": 1},
        ],
    }


def limp_animator():
    """Once the ragdoll has the limbs, this goes on bending what the ragdoll does not hold: the knees and elbows
    give way, so a figure that falls (or floats as it dissolves) goes slack instead of staying in its last pose."""
    return {
        "states": [
            {"name": "Limp", "curves": [
                rot("LegL/Knee", (0, [5, 0, 0]), (0.35, [55, 0, 0])), rot("LegR/Knee", (0, [5, 0, 0]), (0.35, [38, 0, 0])),
                rot("ArmL/Elbow", (0, [-10, 0, 0]), (0.35, [-50, 0, 0])), rot("ArmR/Elbow", (0, [-10, 0, 0]), (0.35, [-35, 0, 0])),
            ]},
        ],
    }


HEADERS = {
    "prefabs/character.json": """
The character: a box collider on a dynamic body that never tips over, and the rounded model as its first child,
at the body's own origin (a portal places the model's copy where it maps the body's origin). The model's limbs
carry kinematic bodies and colliders that stay off until the ragdoll takes over; its knees and elbows are bends
the animators turn. FigurePoses plays the fall and the landing (with the dust under the feet) and the limp pose
once the character is dead.""",
    "prefabs/enemy.json": """
A simple enemy on patrol: a red soldier that targets every creature that is not an enemy and shoots it when it
crosses the line straight ahead of its head. A kinematic body the navigation agent carries (so it stands still
while a portal holds it), a portal traveller, the patrol, the bone turn toward the first turret, and the model
as its first child with the gun in the right hand. prefabs/guard.json is the same soldier standing guard.""",
    "prefabs/guard.json": """
A simple enemy that stands guard: the soldier of prefabs/enemy.json without a patrol or a navigation agent.""",
    "prefabs/strong_enemy.json": """
A strong enemy: a bulky purple trooper in gold-trimmed armour that stands guard (no patrol). Bullets do not
harm it; it also targets turrets, and its bullets are the only ones that destroy them. Lasers, traps and
forces kill it like any enemy.""",
    "animators/character.json": """
The character's model: idles (breathing, a glance at the player), runs, falls with its arms up, lands in a
crouch, and at the door turns round to cheer, then walks in. The game plays "Run" and "Enter"; FigurePoses plays
"Fall" and "Land"; "Idle" is where it starts. Paths are below the animator's object, the model.""",
    "animators/enemy.json": """
An enemy soldier's model: idles, walks its beat, glances back as it turns, raises its gun to aim and kicks back
with each shot. Driven by the parameters "Patrol" (bool), "Rotate", "Arm" and "Shoot" (triggers) that
EnemyAnimations sets; paths are below the model.""",
    "animators/limp.json": """
A dead figure's pose: FigurePoses gives the model an animator of this once the ragdoll has taken the limbs (the
figure's own animator is off by then), and the knees and elbows, which no ragdoll body holds, give way.""",
}

if __name__ == "__main__":
    write("prefabs/character.json", HEADERS["prefabs/character.json"], {"format": 1, "root": character()})
    for file, kind, suit, armour, patrol in (("enemy.json", "SimpleEnemy", "enemy_suit", False, True),
                                             ("guard.json", "SimpleEnemy", "enemy_suit", False, False),
                                             ("strong_enemy.json", "StrongEnemy", "armor", True, False)):
        write("prefabs/" + file, HEADERS["prefabs/" + file], {"format": 1, "root": soldier(kind, suit, armour, patrol)})
    write("animators/character.json", HEADERS["animators/character.json"], character_animator())
    write("animators/enemy.json", HEADERS["animators/enemy.json"], enemy_animator())
    write("animators/limp.json", HEADERS["animators/limp.json"], limp_animator())
