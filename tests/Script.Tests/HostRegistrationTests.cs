/*
 * Checks that a script reaches a host's types by short name only after their assembly and
 * namespace are registered, and that a delegate set by the host makes large-number literals.
 * Registration and delegate are static state on ScriptTypes, so one test walks through the steps
 * in order: failed lookup, registration, write, refused write, literal.
 */
using SunnyParcels.Engine;
using Xunit;
using Zorvex;

namespace SunnyParcels.Script.Tests.Host
{
    /// <summary>A host's type, reached only once its module is registered.</summary>
    public static class HostTuning
    {
        public static int Level = 1;

        [ScriptHidden]
        public static int Secret = 7;
    }

    public sealed class HostNumber(string text)
    {
        public string Text { get; } = text;
    }
}

namespace SunnyParcels.Script.Tests
{
    using SunnyParcels.Script.Tests.Host;

    /// <summary>The library knows no host by name: the host registers its module and how large-number literals are made.</summary>
    public sealed class HostRegistrationTests
    {
        [Fact]
        public void A_registered_host_is_reached_by_plain_name_under_the_marks_and_makes_the_large_numbers()
        {
            using var f = new ScriptFixture();
            // Has to come before RegisterHost: the finally block does not undo a registration, so
            // this lookup would succeed afterwards.
            Assert.Null(ScriptTypes.Find(typeof(HostTuning).FullName!));
            try
            {
                ScriptTypes.RegisterHost(typeof(HostTuning).Assembly, typeof(HostTuning).Namespace);
                // Registering the same pair twice must change nothing.
                ScriptTypes.RegisterHost(typeof(HostTuning).Assembly, typeof(HostTuning).Namespace);
                ScriptTypes.LargeNumberLiteral = text => new HostNumber(text);

                f.Exec("HostTuning.Level = 5;");
                Assert.Equal(5, HostTuning.Level);
                Assert.Same(typeof(HostTuning), ScriptTypes.Find(typeof(HostTuning).FullName!));
                var e = Assert.Throws<ScriptException>(() => f.Exec("HostTuning.Secret = 0;"));
                // The text may sit in the exception or in its cause, so both are searched.
                Assert.Contains("Cannot set member Secret", e.Message + e.InnerException?.Message);
                Assert.Equal(7, HostTuning.Secret);

                var made = Assert.IsType<HostNumber>(f.Eval("2.5#4"));
                Assert.Equal("2.5#4", made.Text);
            }
            finally
            {
                // Other tests in the process share these statics.
                ScriptTypes.LargeNumberLiteral = null;
                HostTuning.Level = 1;
            }
        }
    }
}
