using Engine.Assets;
using VarnokFramework.Loop;

namespace VarnokFramework.Res;

/// <summary>A process-wide loader for resources that stay loaded for the whole run, and the shaders loaded through it.</summary>
public sealed class ResHolder : TSingleton<ResHolder>
{
    private ResLoader? m_Loader;
    private Dictionary<string, Shader>? m_ShaderMap;

    public ResLoader loader => m_Loader ??= ResLoader.Allocate("ResHolder", null);

    public override void OnSingletonInit() => m_Loader = ResLoader.Allocate("ResHolder", null);

    public void AddRes(string name) => loader.Add2Load(name, null, true);

    /// <summary>Adds each shader name and loads them asynchronously; each loaded shader is kept by name.</summary>
    public void LoadAllShader(string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        foreach (string name in names)
        {
            loader.Add2Load(name, OnShaderLoadFinish, true);
        }

        loader.LoadAsync(null);
    }

    /// <summary>The kept shader of that name, else the engine's.</summary>
    public Shader? FindShader(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return m_ShaderMap is not null && m_ShaderMap.TryGetValue(name, out Shader? shader) ? shader : Shader.Find(name);
    }

    /// <summary>Keeps a shader by name; a second one of the same name is refused with a warning.</summary>
    public void AddShader(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        m_ShaderMap ??= new Dictionary<string, Shader>(StringComparer.Ordinal);
        if (!m_ShaderMap.TryAdd(shader.Name, shader))
        {
            Log.w("Already all Shader:" + shader.Name);
        }
    }

    private void OnShaderLoadFinish(bool result, IRes res)
    {
        if (result && res.asset is Shader shader)
        {
            AddShader(shader);
        }
    }
}
