/*
 * Gives the round-trip tests a component with a private serialized field for many kinds of value:
 * plain values, assets, references, lists and arrays. The tests name a field in JSON, parse it
 * into a template and compare what the writer gives back. No C# code here assigns the fields
 * beyond their initializers, so a value found in one came from a template.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Drawing;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace Engine.Tests.Templates;

/// <summary>One serialized field of each kind the template reader accepts, for the round-trip table.</summary>
internal sealed class FieldKinds : Component
{
#pragma warning disable CS0169, CS0414, CS0649 // filled only by templates
    [SerializeField] private bool _flag;
    [SerializeField] private int _count;
    [SerializeField] private long _big;
    [SerializeField] private float _ratio;
    [SerializeField] private double _precise;
    [SerializeField] private string? _label;
    [SerializeField] private ImageType _kind;
    [SerializeField] private Vector2 _v2;
    [SerializeField] private Vector3 _v3;
    [SerializeField] private Vector4 _v4;
    [SerializeField] private RectF _rect;
    [SerializeField] private RectOffset _padding;
    [SerializeField] private Color _tint;
    [SerializeField] private Material? _material;
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private Texture? _texture;
    [SerializeField] private Font? _font;
    [SerializeField] private AudioClip? _clip;
    [SerializeField] private Template? _template;
    [SerializeField] private SceneObject? _object;
    [SerializeField] private Image? _image;
    /// <summary>
    /// Typed as the base class, so a reference has to name the component type as well; for _image
    /// the field's own type is enough.
    /// </summary>
    [SerializeField] private Component? _component;
    /// <summary>
    /// Lists and arrays appear side by side because a template must fill both from the same JSON
    /// array form.
    /// </summary>
    [SerializeField] private List<int> _numbers = [];
    [SerializeField] private int[] _array = [];
    [SerializeField] private string[] _keys = [];
    [SerializeField] private List<string> _names = [];
    [SerializeField] private List<ImageType> _kinds = [];
    [SerializeField] private List<Color> _colours = [];
    [SerializeField] private Vector2[] _points = [];
    [SerializeField] private List<Sprite> _sprites = [];
    [SerializeField] private List<Image> _images = [];
    [SerializeField] private Image[] _imageArray = [];
    [SerializeField] private List<SceneObject> _objects = [];
#pragma warning restore CS0169, CS0414, CS0649

    /// <summary>
    /// Lets a test look at an instance itself and not just at the JSON written from it.
    /// </summary>
    public IReadOnlyList<string> Keys => _keys;
}
