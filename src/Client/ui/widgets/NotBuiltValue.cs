using Zantor.Client.Core;

namespace Zantor.Client.UI;

/// <summary>The value behind a member of a declared widget: it is kept, and each use reports once that the widget is not built.</summary>
public struct NotBuiltValue<T>(T initial)
{
    private T m_value = initial;

    public readonly T Get(string member)
    {
        ZTNotBuilt.Report(member);
        return m_value;
    }

    public void Set(string member, T value)
    {
        ZTNotBuilt.Report(member);
        m_value = value;
    }
}

/// <summary>The result of a member of a declared widget, after its one report that the widget is not built.</summary>
public static class NotBuiltMember
{
    public static TResult Return<TResult>(string member, TResult result)
    {
        ZTNotBuilt.Report(member);
        return result;
    }
}
