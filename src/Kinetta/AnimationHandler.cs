using System.Collections;
using Doorbound.Engine.Objects;

namespace Kinetta;

/// <summary>Builds an animation routine (not yet started) for an object from an easing curve, a duration and loose parameters.</summary>
public delegate IEnumerator AnimationHandler(FunctionHandler function, float duration, SceneObject obj, object[] param);
