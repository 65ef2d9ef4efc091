namespace LuaBinding.Tests;

/// <summary>Classes exported on first use behave as exported ones from the first touch on, whichever touch it is.</summary>
public sealed class FirstUseExportTests : IDisposable
{
    private readonly LuaEnv env = new();
    private int asked;

    public FirstUseExportTests()
    {
        env.RegisterOnFirstUse(typeof(Calc), () => { asked++; return null; });
        env.RegisterOnFirstUse(typeof(Counter), () => null);
        env.RegisterOnFirstUse(typeof(SpecialCounter), () => null);
        env.RegisterOnFirstUse(typeof(Mood), () => null);
    }

    public void Dispose() => env.Dispose();

    [Theory]
    [InlineData("return Calc.Add(1, 2)", 3.0)] // a static method
    [InlineData("return Calc.Answer", 42L)] // a static getter
    [InlineData("Calc.Label = 'set' return Calc.Label", "set")] // a static setter first
    [InlineData("return Counter('c', 4).Value", 4L)] // the constructor
    [InlineData("local n = 0 for k in pairs(Calc) do n = n + 1 end return n > 10", true)] // a walk
    [InlineData("return Mood.Angry", 5L)] // an enum
    [InlineData("return Mood.Sad", null)] // a name an enum lacks
    [InlineData("return Calc.Make('m'):Add(3)", 3L)] // an object of a class whose table is untouched
    [InlineData("return rawget(Calc, 'Add') == nil", true)] // a raw read sees nothing yet
    public void The_first_touch_of_any_kind_exports_the_class(string chunk, object? expected)
    {
        Assert.Equal(0, asked);
        Assert.Equal(expected, env.DoString(chunk).FirstOrDefault());
        Assert.Equal(new object?[] { 7.0 }, env.DoString("return Calc.Add(3, 4)"));
        Assert.True(asked <= 1, $"the members were asked {asked} times");
    }

    [Fact]
    public void A_derived_object_sees_the_members_of_its_base_before_either_table_is_touched()
    {
        env.Register(typeof(Factory));
        Assert.Equal(new object?[] { "extra", 2L }, env.DoString("local s = Factory.Special() return s:Extra(), s:Add(2)"));
    }

    [Fact]
    public void A_name_the_type_lacks_is_a_script_error_at_each_use_not_at_registration()
    {
        env.RegisterOnFirstUse(typeof(Probe), () => ["Nothing"]);
        for (int i = 0; i < 2; i++)
        {
            var e = Assert.Throws<LuaScriptException>(() => env.DoString("return Probe.Scale"));
            Assert.Contains("'Nothing' of Probe", e.Message);
        }
    }

    public static class Factory
    {
        public static SpecialCounter Special() => new();
    }
}
