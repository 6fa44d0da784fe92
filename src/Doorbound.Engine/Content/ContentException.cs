namespace Doorbound.Engine.Content;

/// <summary>Thrown when loading content found problems; carries every one of them, not just the first.</summary>
public sealed class ContentException : Exception
{
    /// <summary>Wraps the problems found by validation.</summary>
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(Describe(errors)) => Errors = errors;

    /// <summary>Every problem found, in file order.</summary>
    public IReadOnlyList<ContentError> Errors { get; }

    private static string Describe(IReadOnlyList<ContentError> errors) =>
        errors.Count == 1
            ? errors[0].ToString()
            : $"{errors.Count} content problems:{Environment.NewLine}" + string.Join(Environment.NewLine, errors);
}
