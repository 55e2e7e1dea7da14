/*
 * Checks the helpers for enum descriptions, flag tests, dictionary keys and components. The enums
 * declared first are test data whose bit patterns and attributes each serve a particular case.
 * Only the component tests need a HeadlessHost, because they create scene objects.
 * Application.Platform is static, so the test that changes it also restores it.
 */
using System.ComponentModel;
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Hosting;
using net.Tallowfen.Platform.Services;
using net.Tallowfen.Utils.Behaviours;
using net.Tallowfen.Utils.Extensions;

namespace Tallowfen.Utils.Tests;

/// <summary>
/// Carries no Flags attribute, so HasFlag must refuse it. Only First has a description, which
/// leaves Second to show the empty result.
/// </summary>
public enum Plain
{
    [Description("the first")]
    First = 0,
    Second = 1,
}

[Flags]
public enum Access
{
    None = 0,
    [Description("may read")]
    Read = 1,
    Write = 2,
    ReadWrite = Read | Write,
    Audit = 4,
}

/// <summary>
/// int.MinValue has just the sign bit set, so Top is a proper single flag although its value is
/// negative.
/// </summary>
[Flags]
public enum WideBits
{
    Low = 1,
    Top = int.MinValue,
}

/// <summary>
/// Shares both name and value with Access.Read, so only the enum type can tell the two apart.
/// </summary>
[Flags]
public enum OtherFlags
{
    Read = 1,
}

public sealed class EnumExtensionsTests
{
    /// <summary>
    /// The value 42 and the combination Read | Audit (5) match no declared member, so there is no
    /// member text to return.
    /// </summary>
    public static TheoryData<Enum, string> Descriptions => new()
    {
        { Plain.First, "the first" },
        { Plain.Second, string.Empty },
        { (Plain)42, string.Empty },
        { Access.Read, "may read" },
        { Access.Read | Access.Audit, string.Empty },
    };

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void Description_is_the_member_text_or_empty(Enum value, string expected) =>
        Assert.Equal(expected, value.Description());

    public static TheoryData<Enum, Enum, bool> Flags => new()
    {
        { Access.ReadWrite, Access.Read, true },
        { Access.ReadWrite | Access.Audit, Access.Audit, true },
        { Access.Write, Access.Read, false },
        { Access.None, Access.Write, false },
        { WideBits.Top, WideBits.Top, true },
        { WideBits.Top | WideBits.Low, WideBits.Low, true },
        { WideBits.Low, WideBits.Top, false },
    };

    /// <summary>
    /// Called through the class name, because Enum has an instance method HasFlag that would win
    /// over the extension method.
    /// </summary>
    [Theory]
    [MemberData(nameof(Flags))]
    public void HasFlag_tests_one_bit(Enum value, Enum flag, bool expected) =>
        Assert.Equal(expected, EnumExtensions.HasFlag(value, flag));

    [Fact]
    public void HasFlag_refuses_an_enumeration_that_is_not_a_flag_set()
    {
        var e = Assert.Throws<InvalidOperationException>(() => EnumExtensions.HasFlag(Plain.First, Plain.Second));
        Assert.Equal("Enum does not have Flags-Attribute", e.Message);
    }

    /// <summary>
    /// The second case has the right type, but 8 is no declared member of Access. The message then
    /// names Access on both sides.
    /// </summary>
    public static TheoryData<Enum, string> Mismatches => new()
    {
        { OtherFlags.Read, "Tallowfen.Utils.Tests.OtherFlags" },
        { (Access)8, "Tallowfen.Utils.Tests.Access" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void HasFlag_refuses_a_flag_that_is_not_a_member_of_the_value_enumeration(Enum flag, string flagType)
    {
        var e = Assert.Throws<ArgumentException>(() => EnumExtensions.HasFlag(Access.Read, flag));
        Assert.Equal($"Enumeration type mismatch.  The flag is of type '{flagType}', was expecting 'Tallowfen.Utils.Tests.Access'.", e.Message);
    }

    /// <summary>
    /// ReadWrite is 3, with two bits, and None has no bit. Both are declared members, so it is the
    /// bit count that refuses them.
    /// </summary>
    [Theory]
    [InlineData(Access.ReadWrite)]
    [InlineData(Access.None)]
    public void HasFlag_refuses_a_member_without_exactly_one_bit(Access flag)
    {
        var e = Assert.Throws<ArgumentException>(() => EnumExtensions.HasFlag(Access.ReadWrite, flag));
        Assert.Equal("flag", e.ParamName);
        Assert.StartsWith("Flag does not have a proper value", e.Message);
    }
}

public sealed class DictionaryExtensionsTests
{
    /// <summary>
    /// Only a present old key and an absent new key allow the move. Replacing a with a fails too,
    /// because the new key is already taken.
    /// </summary>
    [Theory]
    [InlineData("a", "c", true)]
    [InlineData("x", "c", false)]
    [InlineData("a", "b", false)]
    [InlineData("a", "a", false)]
    public void ReplaceKey_moves_a_value_only_to_a_free_key(string oldKey, string newKey, bool moved)
    {
        var map = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        // ReplaceKey changes the map in place, so the refused cases need a separate copy to
        // compare with.
        var before = new Dictionary<string, int>(map);

        Assert.Equal(moved, map.ReplaceKey(oldKey, newKey));

        if (moved)
        {
            Assert.Equal(new Dictionary<string, int> { ["b"] = 2, [newKey] = 1 }, map);
        }
        else
        {
            Assert.Equal(before, map);
        }
    }
}

public sealed class ComponentHelperTests
{
    /// <summary>
    /// The base class is written with its namespace because System.ComponentModel, imported for
    /// Description, also has a Component.
    /// </summary>
    public sealed class Marker : net.Tallowfen.Platform.Component
    {
    }

    [Fact]
    public void AddComponentIfNotExists_adds_only_when_the_object_has_none()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Holder");

        var added = obj.AddComponentIfNotExists<Marker>();
        var found = obj.AddComponentIfNotExists<Marker>();

        Assert.Same(added, found);
        Assert.Single(obj.Components);
    }

    [Theory]
    [InlineData(RuntimePlatform.Headless, false)]
    [InlineData(RuntimePlatform.Android, true)]
    public void DisableOnPlatform_deactivates_its_object_on_a_listed_platform(RuntimePlatform current, bool staysActive)
    {
        using var host = new HeadlessHost();
        var previous = Application.Platform;
        Application.Platform = current;
        try
        {
            var obj = new SceneObject("DesktopOnly");
            // The platform list is assigned after AddComponent returns, so the build scope
            // encloses both, and the object's state is read only once the scope has ended.
            using (Engine.BeginBuild())
            {
                obj.AddComponent<DisableOnPlatform>().targetPlatforms = [RuntimePlatform.Headless, RuntimePlatform.LinuxPlayer];
            }

            Assert.Equal(staysActive, obj.ActiveSelf);
        }
        finally
        {
            // Restored even when the assertion fails, so later tests do not run with the wrong
            // platform.
            Application.Platform = previous;
        }
    }
}
