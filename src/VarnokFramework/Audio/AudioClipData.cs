using System.Globalization;
using System.Text.Json;
using Engine.Assets;
using Engine.Audio;
using Engine.Diagnostics;

namespace VarnokFramework.Audio;

/// <summary>
/// A list of clips with lookup by name, random choice and ordering by the number in the name. A
/// configuration asset: <c>{"$config": "AudioClipData", "m_AudioClips": ["Audio/click_1", ...]}</c>,
/// each entry the name of a clip the asset's archive (or the built-in resources) holds.
/// </summary>
public sealed class AudioClipData
{
    /// <summary>The name the asset's "$config" member gives.</summary>
    public const string ConfigTypeName = "AudioClipData";

    private List<AudioClip?>? m_AudioClips;
    private Dictionary<string, AudioClip>? m_AudioMap;

    public AudioClipData()
    {
    }

    public AudioClipData(IEnumerable<AudioClip?> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        m_AudioClips = [.. clips];
    }

    public IReadOnlyList<AudioClip?>? audioClipList => m_AudioClips;

    public bool isEmpty => m_AudioClips is null || m_AudioClips.Count == 0;

    /// <summary>The clip at <paramref name="index"/>; null outside the list.</summary>
    public AudioClip? GetAudioClip(int index) =>
        m_AudioClips is not null && index >= 0 && index < m_AudioClips.Count ? m_AudioClips[index] : null;

    /// <summary>A clip at a uniformly chosen index; null for an empty list.</summary>
    public AudioClip? GetRandomClip() => isEmpty ? null : m_AudioClips![Random.Shared.Next(m_AudioClips.Count)];

    /// <summary>The clip of that name; the name map is built on first use.</summary>
    public AudioClip? Find(string? clipName)
    {
        if (clipName is null || m_AudioClips is null)
        {
            return null;
        }

        if (m_AudioMap is null)
        {
            BuildMap();
        }

        return m_AudioMap!.GetValueOrDefault(clipName);
    }

    /// <summary>
    /// Adds a clip under a new name to the end of the list. The name map is built from the clips
    /// already listed first, so they stay and a name among them is not added twice.
    /// </summary>
    public void AddAudioClip(AudioClip? clip)
    {
        if (clip is null)
        {
            return;
        }

        if (m_AudioMap is null)
        {
            BuildMap();
        }

        m_AudioClips ??= [];
        if (m_AudioMap!.TryAdd(clip.Name, clip))
        {
            m_AudioClips.Add(clip);
        }
    }

    public void ClearAllData()
    {
        m_AudioMap?.Clear();
        m_AudioClips?.Clear();
    }

    /// <summary>A new name map from the list, filled from the last entry to the first (so the first of a repeated name wins).</summary>
    public void BuildMap()
    {
        m_AudioMap = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        if (m_AudioClips is null)
        {
            return;
        }

        for (int i = m_AudioClips.Count - 1; i >= 0; i--)
        {
            if (m_AudioClips[i] is AudioClip clip)
            {
                m_AudioMap[clip.Name] = clip;
            }
        }
    }

    /// <summary>
    /// Orders the list by the number after the last "_" of each name (click_2 before click_10).
    /// A name without "_", or whose tail is no number, compares equal to any other; the sort is
    /// stable, so such clips keep their places relative to each other.
    /// </summary>
    public void SortAsFileName()
    {
        if (m_AudioClips is null)
        {
            return;
        }

        // A stable insertion sort: "equal to any other" is no total order, which an unstable sort may not be given.
        for (int i = 1; i < m_AudioClips.Count; i++)
        {
            AudioClip? moving = m_AudioClips[i];
            int j = i - 1;
            while (j >= 0 && Compare(m_AudioClips[j], moving) > 0)
            {
                m_AudioClips[j + 1] = m_AudioClips[j];
                j--;
            }

            m_AudioClips[j + 1] = moving;
        }
    }

    private static int Compare(AudioClip? a, AudioClip? b)
    {
        int? x = NumberOf(a?.Name);
        int? y = NumberOf(b?.Name);
        return x is int l && y is int r ? l.CompareTo(r) : 0;
    }

    private static int? NumberOf(string? name)
    {
        int underscore = name?.LastIndexOf('_') ?? -1;
        return underscore >= 0 && int.TryParse(name.AsSpan(underscore + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    internal static AudioClipData? Read(JsonElement json, IAssetResolver assets)
    {
        var data = new AudioClipData { m_AudioClips = [] };
        if (json.TryGetProperty("m_AudioClips", out JsonElement list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement item in list.EnumerateArray())
            {
                AudioClip? clip = item.ValueKind == JsonValueKind.String ? assets.Find(item.GetString()!, typeof(AudioClip)) as AudioClip : null;
                if (clip is null)
                {
                    EngineLog.Warning($"{ConfigTypeName}: clip {item} is not found");
                }

                data.m_AudioClips.Add(clip);
            }
        }

        return data;
    }
}
