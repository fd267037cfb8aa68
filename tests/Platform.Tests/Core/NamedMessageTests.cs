/*
 * Checks calling component methods by name through SendMessage, on one object that carries two
 * Ears, a component without any of the methods and one that only inherits them. Receivers write
 * what they hear into their own lists, which the tests compare, together with the error log and
 * the engine's caught exceptions.
 */
using CottonCandy.TestSupport;
using System.Collections;

namespace CottonCandy.Platform.Tests.Core;

[Collection(EngineCollection.Name)]
public class NamedMessageTests
{
    private sealed class Ear : Component
    {
        public readonly List<string> Heard = new();
        public void Hello() => Heard.Add("hello");
        /// <summary>
        /// Private on purpose of the test: a message reaches methods whatever their access.
        /// </summary>
        private void Score(int points) => Heard.Add("score " + points);
        public void Greet(string who) => Heard.Add("greet " + who);
        public void Boom() => throw new InvalidOperationException("boom");
        /// <summary>
        /// An iterator's body does not run on the call itself; "sang" appears only if the engine
        /// runs the result as a sequence, and after a further frame.
        /// </summary>
        public IEnumerator Sing()
        {
            yield return null;
            Heard.Add("sang");
        }
    }

    private class BaseEar : Component
    {
        public readonly List<string> Heard = new();
        protected void Hello() => Heard.Add("base hello");
        /// <summary>
        /// Takes a float while the test sends the int 3, so the argument has to be converted to be
        /// heard as "float 3".
        /// </summary>
        public void Score(float points) => Heard.Add("float " + points);
    }

    /// <summary>
    /// Declares nothing, so whatever it hears was found on its base class, the protected Hello
    /// included.
    /// </summary>
    private sealed class DerivedEar : BaseEar;

    private sealed class Deaf : Component;

    private static (EngineFixture f, SceneObject target) Target()
    {
        SceneObject? o = null;
        var f = EngineFixture.With(s =>
        {
            o = s.CreateObject("Target");
            o.AddComponent<Ear>();
            o.AddComponent<Deaf>();
            o.AddComponent<DerivedEar>();
            o.AddComponent<Ear>();
        });
        f.Frames();
        return (f, o!);
    }

    [Fact]
    public void Every_component_with_the_method_hears_it_with_or_without_an_argument()
    {
        var (f, o) = Target();
        using var _ = f;
        o.SendMessage("Hello");
        o.SendMessage("Score", 3);
        o.SendMessage("Greet", "Ada", requireReceiver: true);
        o.SendMessage("Sing");
        f.Frames();
        var ears = o.GetComponents<Ear>().ToArray();
        Assert.Equal(2, ears.Length);
        foreach (var ear in ears) Assert.Equal(["hello", "score 3", "greet Ada", "sang"], ear.Heard);
        Assert.Equal(["base hello", "float 3"], o.GetComponent<DerivedEar>()!.Heard);
        Assert.Empty(f.Errors);
    }

    [Fact]
    [ExpectsLoggedErrors("has no receiver", "boom", "couldn't take the argument")]
    public void A_required_receiver_that_is_missing_logs_an_error_and_the_game_goes_on()
    {
        var (f, o) = Target();
        using var _ = f;
        o.SendMessage("Nobody", requireReceiver: true);
        Assert.Contains(f.Errors, e => e.Contains("Nobody"));
        int errors = f.Errors.Length;
        // Without requireReceiver a missing method is silent, so the error count must not move.
        o.SendMessage("NobodyEither");
        Assert.Equal(errors, f.Errors.Length);

        o.SendMessage("Boom");
        Assert.Equal(2, f.Engine.Exceptions.Count); // one per receiving component

        // an argument that does not fit the receiver is an error line, not an exception in the sender
        o.SendMessage("Score", "lots");
        Assert.Contains(f.Errors, e => e.Contains("Score"));
        o.SendMessage("Hello");
        f.Frames();
        // Exactly one "hello" shows that the failed Boom and Score left no trace and that the
        // receivers still work.
        Assert.All(o.GetComponents<Ear>(), e => Assert.Equal(["hello"], e.Heard));
    }
}
