using System.Collections;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Kinetta;

public static partial class Animation
{
    /// <summary>Routines that move, turn and scale an object's transform.</summary>
    public static class Transformation
    {
        /// <summary>Numbers the routines of <see cref="Animations"/>.</summary>
        public enum AnimationName
        {
            /// <summary><see cref="Transformation.Move"/>.</summary>
            Move = 0,
            /// <summary><see cref="Transformation.Rotate"/>.</summary>
            Rotate = 1,
            /// <summary><see cref="Transformation.Scale"/>.</summary>
            Scale = 2,
        }

        /// <summary>The routines by number, for queues that name them by <see cref="AnimationName"/>.</summary>
        public static readonly AnimationHandler[] Animations = { Move, Rotate, Scale };

        /// <summary>
        /// Moves obj toward the Vec3 target of param (required), in the Space of param (world by default),
        /// setting or adding per the Action entry, on the Timer entry's clock, repeating while the bool entry is true.
        /// </summary>
        public static IEnumerator Move(FunctionHandler function, float duration, SceneObject obj, object[] param)
        {
            Vec3 point = GetParam<Vec3>(true, param);
            Space space = GetParam<Space>(param);
            Action action = GetParam<Action>(param);
            Timer time = GetParam<Timer>(param);
            bool cicle = GetParam<bool>(param);
            Vec3 startPosition = GetStartPosition(obj, space);
            var passes = Passes(function, duration, obj, time, cicle, e =>
            {
                if (space == Space.World)
                    obj.Position = action == Action.Straight
                        ? Vec3.Lerp(startPosition, point, e)
                        : obj.Position + Vec3.Lerp(Vec3.Zero, point, e);
                else
                    obj.LocalPosition = action == Action.Straight
                        ? Vec3.Lerp(startPosition, point, e)
                        : obj.LocalPosition + Vec3.Lerp(Vec3.Zero, point, e);
            });
            while (passes.MoveNext()) yield return passes.Current;
        }

        /// <summary>
        /// Turns obj toward the Euler angles (degrees) of the Vec3 entry of param (required), in the Space of
        /// param; Force turns it about its own axes by the eased share of the target every frame.
        /// </summary>
        public static IEnumerator Rotate(FunctionHandler function, float duration, SceneObject obj, object[] param)
        {
            Quat point = Quat.Euler(GetParam<Vec3>(true, param));
            Space space = GetParam<Space>(param);
            Action action = GetParam<Action>(param);
            Timer time = GetParam<Timer>(param);
            bool cicle = GetParam<bool>(param);
            Quat startRotation = GetStartRotation(obj, space);
            var passes = Passes(function, duration, obj, time, cicle, e =>
            {
                if (space == Space.World)
                    obj.Rotation = action == Action.Straight
                        ? Quat.Lerp(startRotation, point, e)
                        : obj.Rotation * Quat.Lerp(Quat.Identity, point, e);
                else
                    obj.LocalRotation = action == Action.Straight
                        ? Quat.Lerp(startRotation, point, e)
                        : obj.LocalRotation * Quat.Lerp(Quat.Identity, point, e);
            });
            while (passes.MoveNext()) yield return passes.Current;
        }

        /// <summary>
        /// Scales obj toward the Vec3 entry of param (required). Scale is always local, so a Space entry is ignored.
        /// </summary>
        public static IEnumerator Scale(FunctionHandler function, float duration, SceneObject obj, object[] param)
        {
            Vec3 point = GetParam<Vec3>(true, param);
            Action action = GetParam<Action>(param);
            Timer time = GetParam<Timer>(param);
            bool cicle = GetParam<bool>(param);
            Vec3 startScale = obj.LocalScale;
            var passes = Passes(function, duration, obj, time, cicle, e =>
                obj.LocalScale = action == Action.Straight
                    ? Vec3.Lerp(startScale, point, e)
                    : obj.LocalScale + Vec3.Lerp(Vec3.Zero, point, e));
            while (passes.MoveNext()) yield return passes.Current;
        }
    }
}
