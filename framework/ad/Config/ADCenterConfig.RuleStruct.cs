namespace OxBasic.AD;

public partial class ADCenterConfig
{
    /// <summary>One rule: a placement with its ad units in order of preference and its cool-down.</summary>
    public class RuleStruct
    {
        /// <summary>The rule id the application loads, plays and closes.</summary>
        public int Id;

        /// <summary>Ad unit numbers in order of preference.</summary>
        public List<int> Ads = new();

        /// <summary>Least real seconds between the starts of two plays.</summary>
        public float PlayDur;
    }
}
