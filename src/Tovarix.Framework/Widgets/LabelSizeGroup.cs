namespace Tovarix.Framework.Widgets;

/// <summary>
/// Labels that read as one set (the entries of a legend) and so are drawn at one size: the size the member
/// that has to shrink most fits at, so that no entry looks smaller or larger than its neighbours.
/// </summary>
public sealed class LabelSizeGroup
{
    private readonly List<Label> _members = new();

    public IReadOnlyList<Label> Members => _members;

    public void Add(Label label)
    {
        if (!_members.Contains(label)) _members.Add(label);
        label.SizeGroup = this;
    }
}
