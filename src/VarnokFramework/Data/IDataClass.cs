using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;

namespace VarnokFramework.Data;

/// <summary>
/// Base of every saved record. A record keeps its saved values in public fields (each saved under
/// its own name) and calls <see cref="SetDataDirty"/> after a change, so its handler writes it at
/// the end of the frame.
/// </summary>
// Keeps the public fields of every record for ToString in the native build.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)]
public abstract class IDataClass
{
    /// <summary>Not saved: only public fields are.</summary>
    protected DataDirtyRecorder? m_DirtyRecorder = new();

    /// <summary>True when the record changed since it was last saved. Written to the file, ignored on reading.</summary>
    public bool isDirty => m_DirtyRecorder?.GetIsDirty() ?? false;

    public void SetDataDirty() => m_DirtyRecorder?.SetIsDirty(true);

    public void ResetDataDirty() => m_DirtyRecorder?.SetIsDirty(false);

    /// <summary>How often the record was marked dirty.</summary>
    internal int changeCount => m_DirtyRecorder?.GetChangeCount() ?? 0;

    /// <summary>"[name=…,value=…]" for every public field, inherited ones included.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (FieldInfo field in GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            text.Append("[name=").Append(field.Name).Append(",value=").Append(field.GetValue(this)).Append(']');
        }

        return text.ToString();
    }

    /// <summary>Sets every field to its default.</summary>
    public abstract void InitWithDefaultData();

    /// <summary>The record's daily refresh.</summary>
    public abstract void RefreshDataByDay();

    /// <summary>Called once after every load and reset.</summary>
    public abstract void OnDataLoadFinish();
}
