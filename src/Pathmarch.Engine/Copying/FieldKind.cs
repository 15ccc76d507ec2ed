namespace Pathmarch.Engine;

/// <summary>How a field's value is carried into a copy.</summary>
internal enum FieldKind
{
    Value,
    Remap,
    Shared,
    Record,
    List,
    Array,
    Dynamic,
    Skip,
}
