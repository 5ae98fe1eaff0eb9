namespace ReefBounce.Platform;

/// <summary>What a text field lets in.</summary>
public enum ContentType
{
    /// <summary>Any printable text.</summary>
    Standard,

    /// <summary>
    /// A whole number as one types it: digits, a leading sign (after nothing but spaces) and spaces around it.
    /// <see cref="TextInput.IntValue"/> reads it.
    /// </summary>
    Integer,
}
