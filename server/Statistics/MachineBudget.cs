namespace Server.Statistics;

/// <summary>Which of a device's two rate budgets a message spends.</summary>
public enum MachineBudget
{
    Read,
    Write,
}
