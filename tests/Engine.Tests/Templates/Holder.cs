/*
 * Serves as the target component of the template tests: a template fills its private serialized
 * fields, and the tests read them through the properties. Set fills some of the same fields from
 * code, for tests that start from a live object. Awake records whether the fields were already
 * there.
 */
using Engine.Drawing;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace Engine.Tests.Templates;

/// <summary>A component with serialized fields of every kind a template sets.</summary>
internal sealed class Holder : Behaviour
{
    [SerializeField]
    private Image? _image;

    [SerializeField]
    private SceneObject? _child;

    [SerializeField]
    private List<Image> _images = [];

    [SerializeField]
    private int _count;

    [SerializeField]
    private string _label = "";

    [SerializeField]
    private Color _tint = Color.White;

    [SerializeField]
    private List<int> _numbers = [];

    [SerializeField]
    private string[] _keys = [];

    /// <summary>
    /// Has no SerializeField, so a clone keeps this initial 7 whatever the source object holds.
    /// </summary>
    private int m_notSerialized = 7;

    public Image? ImageRef => _image;

    public SceneObject? Child => _child;

    public List<Image> Images => _images;

    public int Count => _count;

    public string Label => _label;

    public Color Tint => _tint;

    public List<int> Numbers => _numbers;

    public IReadOnlyList<string> Keys => _keys;

    public int NotSerialized
    {
        get => m_notSerialized;
        set => m_notSerialized = value;
    }

    /// <summary>Fields are set before the component wakes.</summary>
    public bool AwokeWithFields { get; private set; }

    public void Set(Image image, SceneObject child, int count)
    {
        _image = image;
        _child = child;
        _count = count;
        // Starts a new list, so entries from before the call are gone and the image is at index 0.
        _images = [image];
    }

    /// <summary>
    /// Needs both an image and a count other than zero, so a template that leaves either out
    /// reports false here.
    /// </summary>
    protected override void Awake() => AwokeWithFields = _image is not null && _count != 0;
}
