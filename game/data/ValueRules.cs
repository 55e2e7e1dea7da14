namespace net.Tallowfen.Copperpan.Data;

/// <summary>
/// The rule a JSON value breaks when it does not fit its record's field, in the words both readers
/// of the game's records report it: the strict one of the balance file and the repairing one of the save.
/// </summary>
internal static class ValueRules
{
    public const string WholeNumber = "must be a whole number from -2147483648 to 2147483647";

    public const string FiniteNumber = "must be a finite number";

    public const string TrueOrFalse = "must be true or false";

    public const string Text = "must be a text";

    public const string Object = "must be an object";

    public const string List = "must be a list";

    public const string Document = "must be a JSON object";

    public static string OneOf(IEnumerable<string> names) => "must be one of " + string.Join(", ", names);
}
