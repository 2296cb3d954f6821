namespace Engine.Physics;

/// <summary>Which pairs of the 32 layers collide; all do until told otherwise. Symmetric.</summary>
internal sealed class LayerMatrix
{
    private readonly uint[] _rows = new uint[32];

    public LayerMatrix() => Array.Fill(_rows, uint.MaxValue);

    public bool Collides(int a, int b) => (_rows[a] & (1u << b)) != 0;

    public void Set(int a, int b, bool collide)
    {
        if (collide)
        {
            _rows[a] |= 1u << b;
            _rows[b] |= 1u << a;
        }
        else
        {
            _rows[a] &= ~(1u << b);
            _rows[b] &= ~(1u << a);
        }
    }
}
