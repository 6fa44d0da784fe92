using System.Collections;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;

namespace Kinetta;

public static partial class Animation
{
    /// <summary>Routines that move an object that carries a rigid body.</summary>
    public static class RigidBody
    {
        /// <summary>Numbers the routines of <see cref="Animations"/>.</summary>
        public enum AnimationName
        {
            /// <summary><see cref="RigidBody.Move"/>.</summary>
            Move = 0,
        }

        /// <summary>The routines by number.</summary>
        public static readonly AnimationHandler[] Animations = { Move };

        /// <summary>
        /// Moves obj's rigid body toward the Vec3 target of param (required): Straight places the object (world or
        /// local per the Space entry); Force adds the eased share of the target to the body's velocity every frame,
        /// whatever the space.
        /// </summary>
        public static IEnumerator Move(FunctionHandler function, float duration, SceneObject obj, object[] param)
        {
            Vec3 point = GetParam<Vec3>(true, param);
            Space space = GetParam<Space>(param);
            Action action = GetParam<Action>(param);
            Timer time = GetParam<Timer>(param);
            bool cicle = GetParam<bool>(param);
            Vec3 startPosition = GetStartPosition(obj, space);
            PhysicsBody body = obj.Get<PhysicsBody>() ?? throw new TweenException($"'{obj.Name}' has no rigid body to move");
            var passes = Passes(function, duration, obj, time, cicle, e =>
            {
                if (action == Action.Straight)
                {
                    if (space == Space.World) obj.Position = Vec3.Lerp(startPosition, point, e);
                    else obj.LocalPosition = Vec3.Lerp(startPosition, point, e);
                }
                else
                {
                    body.Velocity += Vec3.Lerp(Vec3.Zero, point, e);
                }
            });
            while (passes.MoveNext()) yield return passes.Current;
        }
    }
}
