/*
 * Checks how MethodInvoker finds a method by name on an object and fits one loosely typed payload
 * to its parameter. Receiver and its base class write each call into a shared list, so the text
 * shows both which method ran and what value it received. A payload that doesn't fit the parameter
 * is replaced by the type's default, and an unknown name gives false without a call.
 */
using Halvorin.Engine;

namespace Halvorin.Tests.Engine;

public class MethodInvokerTests
{
    private class Base
    {
        public readonly List<string> Calls = new();

        public virtual void Turned() => Calls.Add("base turned");

        private void Hidden() => Calls.Add("hidden");

        /// <summary>
        /// A null text joins as nothing, so a payload of 5, which is no string, leaves just the
        /// prefix.
        /// </summary>
        public void Inherited(string text) => Calls.Add("inherited " + text);
    }

    private sealed class Receiver : Base
    {
        /// <summary>
        /// Doesn't call the base method, so a base turned entry would mean the override had been
        /// passed over.
        /// </summary>
        public override void Turned() => Calls.Add("turned");

        public void Counted(int count) => Calls.Add("counted " + count);

        /// <summary>
        /// The invariant culture keeps 1.5 written with a point on every machine.
        /// </summary>
        public void Maybe(float? value) => Calls.Add("maybe " + (value?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"));

        public bool Answered()
        {
            Calls.Add("answered");
            return true;
        }

        public string Named(string name)
        {
            Calls.Add("named " + name);
            return name;
        }
    }

    [Theory]
    [InlineData("Turned", null, "turned")]                 // an override is the one called
    [InlineData("Hidden", null, "hidden")]                 // a private method of a base class
    [InlineData("Inherited", "text", "inherited text")]
    [InlineData("Inherited", 5, "inherited ")]             // a payload of another type passes the default
    [InlineData("Counted", 7, "counted 7")]
    [InlineData("Counted", "seven", "counted 0")]
    [InlineData("Counted", null, "counted 0")]
    [InlineData("Maybe", 1.5f, "maybe 1.5")]
    [InlineData("Maybe", null, "maybe none")]
    [InlineData("Answered", null, "answered")]             // what a method returns is let go
    [InlineData("Named", "walk", "named walk")]
    public void AnOperationIsCalledByNameWithItsPayloadOrTheDefault(string name, object? argument, string call)
    {
        var receiver = new Receiver();
        // Invoked twice so that a repeated lookup of the same name is shown to behave like the
        // first.
        Assert.True(MethodInvoker.TryInvoke(receiver, name, argument));
        Assert.True(MethodInvoker.TryInvoke(receiver, name, argument));
        Assert.Equal([call, call], receiver.Calls);
    }

    [Fact]
    public void ANameWithoutAnOperationIsNoCall()
    {
        var receiver = new Receiver();
        Assert.False(MethodInvoker.TryInvoke(receiver, "Missing", null));
        Assert.False(MethodInvoker.HasMethod(typeof(Receiver), "Missing"));
        Assert.True(MethodInvoker.HasMethod(typeof(Receiver), "Counted"));
        Assert.Empty(receiver.Calls);
    }
}
