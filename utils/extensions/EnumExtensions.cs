using System.ComponentModel;
using System.Reflection;

namespace net.Tallowfen.Utils.Extensions;

public static class EnumExtensions
{
    /// <summary>
    /// The <see cref="DescriptionAttribute"/> text of the value's member; empty when the value has
    /// no named member, the member has no description, or the lookup fails in any way.
    /// </summary>
    public static string Description(this Enum value)
    {
        try
        {
            var type = value.GetType();
            var name = Enum.GetName(type, value);
            if (name is null)
            {
                return string.Empty;
            }

            return type.GetField(name, BindingFlags.Public | BindingFlags.Static)?.GetCustomAttribute<DescriptionAttribute>()?.Description ?? string.Empty;
        }
        catch (Exception)
        {
            return string.Empty;
        }
    }

    /// <summary>
    /// Whether <paramref name="value"/> has the single bit of <paramref name="flag"/>, a defined
    /// one-bit member of a flag-set enumeration. <see cref="Enum.HasFlag(Enum)"/> hides this as an
    /// extension, so call it as <c>EnumExtensions.HasFlag(value, flag)</c>.
    /// </summary>
    public static bool HasFlag(this Enum value, Enum flag)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(flag);
        var type = value.GetType();
        if (!type.IsDefined(typeof(FlagsAttribute), inherit: false))
        {
            throw new InvalidOperationException("Enum does not have Flags-Attribute");
        }

        if (flag.GetType() != type || !Enum.IsDefined(type, flag))
        {
            throw new ArgumentException(string.Format(null, "Enumeration type mismatch.  The flag is of type '{0}', was expecting '{1}'.", flag.GetType(), type));
        }

        var bits = ToBits(flag);
        if (ulong.PopCount(bits) != 1)
        {
            throw new ArgumentException("Flag does not have a proper value", nameof(flag));
        }

        return (ToBits(value) & bits) == bits;
    }

    // The bit pattern at the width of the underlying type: a negative member of a signed
    // enumeration (its sign bit) is one bit, not an overflow or 33 bits of sign extension.
    private static ulong ToBits(Enum value) => Type.GetTypeCode(Enum.GetUnderlyingType(value.GetType())) switch
    {
        TypeCode.SByte => (byte)Convert.ToSByte(value, null),
        TypeCode.Int16 => (ushort)Convert.ToInt16(value, null),
        TypeCode.Int32 => (uint)Convert.ToInt32(value, null),
        TypeCode.Int64 => (ulong)Convert.ToInt64(value, null),
        _ => Convert.ToUInt64(value, null),
    };
}
