using Ropeway.Platform.Resources;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.LevelCheck;

/// <summary>
/// JSON pointers of a played level's objects, from the layout the level was copied from. A copy
/// keeps the layout's children in order, so an object's sibling indices lead down the layout;
/// an object inside a nested template is named by the node that nests it, since its own parts
/// are written in the template's file, not the level's.
/// </summary>
sealed class LayoutPointers(SceneObject root, LayoutObject layout)
{
    readonly List<int> _indices = [];

    public string File => layout.File;

    public string Of(SceneObject? obj)
    {
        if (obj == null)
            return "";
        _indices.Clear();
        for (var t = obj.Transform; t != null && t.SceneObject != root; t = t.Parent)
            _indices.Add(t.GetSiblingIndex());
        var node = layout;
        for (int i = _indices.Count - 1; i >= 0; i--)
        {
            // Children made while playing (people lined up, bullets) are not in the layout.
            if (_indices[i] >= node.Children.Count)
                break;
            var child = node.Children[_indices[i]];
            if (child.File != layout.File)
                break;
            node = child;
        }

        return node.Pointer;
    }
}
