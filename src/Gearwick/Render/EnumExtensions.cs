using System.ComponentModel;
using System.Reflection;

/// <summary>Display names of enumeration values. Any thread.</summary>
public static class EnumExtensions
{
    /// <summary>The first attribute of that kind on the value's member, or null.</summary>
    public static T? GetAttribute<T>(this Enum value) where T : Attribute
    {
        var name = value.ToString();
        var field = value.GetType().GetField(name, BindingFlags.Public | BindingFlags.Static);
        return field?.GetCustomAttributes<T>(false).FirstOrDefault();
    }

    /// <summary>The member's description when it has one, else its name.</summary>
    public static string ToName(this Enum value) => value.GetAttribute<DescriptionAttribute>()?.Description ?? value.ToString();
}
