using System.Collections;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Rendering;

namespace Kinetta;

public static partial class Animation
{
    /// <summary>Routines that animate an object's renderer.</summary>
    public static class Rendering
    {
        /// <summary>Numbers the routines of <see cref="Animations"/>.</summary>
        public enum AnimationName
        {
            /// <summary><see cref="Rendering.ChangeColor"/>.</summary>
            ChangeColor = 0,
        }

        /// <summary>The routines by number.</summary>
        public static readonly AnimationHandler[] Animations = { ChangeColor };

        /// <summary>
        /// Fades the main colour of obj's own material instance (other users of the material are untouched)
        /// to the Rgba entry of param (required); each pass starts from the colour the material has then.
        /// </summary>
        public static IEnumerator ChangeColor(FunctionHandler function, float duration, SceneObject obj, object[] param)
        {
            Rgba color = GetParam<Rgba>(true, param);
            Timer time = GetParam<Timer>(param);
            bool cicle = GetParam<bool>(param);
            Material material = obj.Get<MeshRenderer>()!.Material!;
            Rgba start = default;
            var passes = Passes(function, duration, obj, time, cicle,
                e => material.Color = Rgba.Lerp(start, color, e),
                () => start = material.Color); // each pass starts from the colour the material has then
            while (passes.MoveNext()) yield return passes.Current;
        }
    }
}
