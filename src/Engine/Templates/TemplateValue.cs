using System.Collections;
using Engine.Scene;

namespace Engine.Templates;

/// <summary>
/// A field value of a template: a constant (copied into each instance; lists are copied anew), a
/// reference to an object or component inside the template (by the index path of its node,
/// re-pointed into each instance), or a list of such values.
/// </summary>
internal abstract class TemplateValue
{
    /// <summary>The value for one instance; <paramref name="resolve"/> maps a node path to the new object.</summary>
    public abstract object? Materialise(Func<int[], SceneObject?> resolve);

    internal sealed class Constant(object? value) : TemplateValue
    {
        public object? Value { get; internal set; } = value;

        /// <summary>An asset the template names that was not found; the field is left out when the template is bound.</summary>
        internal bool Missing { get; set; }

        public override object? Materialise(Func<int[], SceneObject?> resolve) => Value;
    }

    internal sealed class Reference(int[] nodePath, Type targetType, int componentIndex) : TemplateValue
    {
        public int[] NodePath { get; } = nodePath;

        public Type TargetType { get; } = targetType;

        /// <summary>Which of the object's components of that type (0 for the first).</summary>
        public int ComponentIndex { get; } = componentIndex;

        public override object? Materialise(Func<int[], SceneObject?> resolve)
        {
            SceneObject? obj = resolve(NodePath);
            if (obj is null || TargetType == typeof(SceneObject))
            {
                return obj;
            }

            int seen = 0;
            foreach (Component c in obj.Components)
            {
                if (TargetType.IsInstanceOfType(c) && seen++ == ComponentIndex)
                {
                    return c;
                }
            }

            return null;
        }
    }

    internal sealed class ListValue(Func<IList> newList, List<TemplateValue> items) : TemplateValue
    {
        public List<TemplateValue> Items { get; } = items;

        public override object? Materialise(Func<int[], SceneObject?> resolve)
        {
            IList list = newList();
            foreach (TemplateValue item in Items)
            {
                list.Add(item.Materialise(resolve));
            }

            return list;
        }
    }
}
