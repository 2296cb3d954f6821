namespace Engine.Templates;

/// <summary>How instantiating treats a value.</summary>
internal enum CloneKind
{
    /// <summary>Copied as it is: values, strings, delegates, assets and types nothing can copy.</summary>
    Shared,

    /// <summary>A scene object, transform or component: points at the copy when it lies inside the copied tree.</summary>
    Remapped,

    /// <summary>An array or list: copied, with each element treated by its own kind.</summary>
    Collection,

    /// <summary>A plain data class: a new instance with its members copied.</summary>
    Plain,

    /// <summary>Declared as object, an interface or an open base class: decided by the value's own type.</summary>
    Dynamic,
}
