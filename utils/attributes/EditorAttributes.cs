namespace net.Tallowfen.Utils.Attributes;

// Decorations read only by editing tools; the game never looks at them.

/// <summary>Edits a flag-set enumeration field as a set of check boxes.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class EnumFlagsAttribute : Attribute
{
}

/// <summary>Shows a field without letting it be edited.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class ReadOnlyAttribute : Attribute
{
}

/// <summary>Edits a string field by picking one of the project's object tags.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class TagSelectAttribute : Attribute
{
}
