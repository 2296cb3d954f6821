namespace OxBasic.AD;

/// <summary>
/// Plays one main placement and then follow-up placements, one after another as <see cref="OnCheck"/> allows,
/// as one request with one answer. Only the main placement can fail the request.
/// </summary>
public class ADPlayHelper : IDisposable
{
    /// <summary>The centre used.</summary>
    public readonly ADCenter m_adcenter;

    /// <summary>Rule ids: index 0 is the main placement, the rest are follow-ups in order.</summary>
    public readonly int[] m_ruleids;

    /// <summary>The main placement's load result.</summary>
    public Action<string?>? OnLoad;

    /// <summary>The whole request's play result.</summary>
    public Action<string?>? OnPlay;

    /// <summary>Whether the follow-up at an index of <see cref="m_ruleids"/> is played; every one when null.</summary>
    public Func<int, bool>? OnCheck;

    private readonly Action<int, string?> _loadListener;
    private readonly Action<int, string?> _resultListener;
    private bool _useing;

    public ADPlayHelper(ADCenter adcenter, int[] ruleids)
    {
        if (ruleids is null || ruleids.Length == 0)
            throw new ArgumentException("At least the main rule id is needed.", nameof(ruleids));
        m_adcenter = adcenter;
        m_ruleids = ruleids;
        _loadListener = OnLoadResult;
        _resultListener = OnResult;
    }

    /// <summary>Registered with the centre: a request is in progress.</summary>
    public bool useing => _useing;

    /// <summary>Starts a request: registers with the centre and loads every rule in order; nothing while one is in progress.</summary>
    public void Load()
    {
        if (_useing)
            return;
        _useing = true;
        m_adcenter.OnLoadResult += _loadListener;
        m_adcenter.OnResult += _resultListener;
        foreach (var id in m_ruleids)
            m_adcenter.Load(id);
    }

    /// <summary>Plays the main placement.</summary>
    public void Play() => m_adcenter.Play(m_ruleids[0]);

    /// <summary>Ends the request without a report and removes this helper's two listeners.</summary>
    public void Release()
    {
        if (!_useing)
            return;
        _useing = false;
        m_adcenter.OnLoadResult -= _loadListener;
        m_adcenter.OnResult -= _resultListener;
    }

    /// <summary>Discards the helper: it leaves no listener behind on the centre.</summary>
    public void Dispose() => Release();

    private void OnLoadResult(int id, string? error)
    {
        if (!_useing || id != m_ruleids[0])
            return;
        OnLoadResult(error);
    }

    private void OnResult(int id, string? error)
    {
        if (!_useing)
            return;
        var i = Array.IndexOf(m_ruleids, id);
        if (i < 0)
            return;
        if (i == 0 && !string.IsNullOrEmpty(error))
        {
            OnPlayResult(error);
            return;
        }
        if (i == m_ruleids.Length - 1 && i != 0)
        {
            OnPlayResult(null);
            return;
        }
        for (var j = i + 1; j < m_ruleids.Length; j++)
        {
            if (CheckToPlay(j))
            {
                m_adcenter.Play(m_ruleids[j]);
                return;
            }
        }
        OnPlayResult(null);
    }

    private void OnLoadResult(string? error)
    {
        if (!string.IsNullOrEmpty(error))
            Release();
        OnLoad?.Invoke(error);
    }

    private void OnPlayResult(string? error)
    {
        Release();
        OnPlay?.Invoke(error);
    }

    private bool CheckToPlay(int index) => OnCheck?.Invoke(index) ?? true;
}
