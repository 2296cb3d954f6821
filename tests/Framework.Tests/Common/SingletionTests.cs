/*
 * Reads Instance twice and compares the objects, the copy seen from inside Init and the Init
 * count.
 */
using OxBasic.Common;

namespace Framework.Tests.Common;

public sealed class SingletionTests
{
    public sealed class Plain : Singletion<Plain>
    {
        public static int Inits;

        public Plain? SeenDuringInit { get; private set; }

        protected override void Init()
        {
            Inits++;
            // Reading Instance inside Init shows whether the object is already stored.
            SeenDuringInit = Instance;
        }
    }

    [Fact]
    public void The_instance_is_made_once_stored_before_Init_and_returned_on_every_read()
    {
        var first = Plain.Instance;

        Assert.Same(first, Plain.Instance);
        Assert.Same(first, first.SeenDuringInit);
        Assert.Equal(1, Plain.Inits);
    }
}
