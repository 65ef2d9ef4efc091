/*
 * Checks how component names, as templates write them, become types. A lookup takes a simple or a
 * full name, uses registered types and otherwise searches the loaded assemblies; a simple name
 * that fits two types is an error. The registry is static and keeps what a test adds, so the two
 * tests of shared names each have their own pair of types, declared in the namespaces at the end.
 */
using System.Reflection;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace Engine.Tests.Templates
{
    public class ComponentTypesTests
    {
        /// <summary>
        /// A name that fits no component gives null, not an exception.
        /// </summary>
        [Theory]
        [InlineData("Image", typeof(Image))]
        [InlineData("Engine.UI.Image", typeof(Image))]
        [InlineData("UIRect", typeof(UIRect))]
        [InlineData("Engine.Rendering.Camera", typeof(Engine.Rendering.Camera))]
        // Not registered: found by searching the loaded assemblies.
        [InlineData("Marker", typeof(Marker))]
        [InlineData("Engine.Tests.Templates.Holder", typeof(Holder))]
        [InlineData("NoSuchComponent", null)]
        [InlineData("Engine.Json.JsonNode", null)]
        public void Names_resolve_to_concrete_component_types(string name, Type? expected) =>
            Assert.Equal(expected, ComponentTypes.Find(name));

        // A missing one sends the first template that names it through every type of the assembly.
        [Fact]
        public void Every_concrete_engine_component_is_registered()
        {
            // Abstract types and open generics are left out because no instance of them could be
            // added to a node.
            var concrete = typeof(Component).Assembly.GetExportedTypes()
                .Where(t => !t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t));

            Assert.Empty(concrete.Except(EngineComponentTypes.All).Select(t => t.FullName));
        }

        [Fact]
        public void A_simple_name_that_two_registered_types_share_asks_for_the_full_name()
        {
            ComponentTypes.Register(typeof(Twins.Left.Twin), typeof(Twins.Right.Twin));

            var e = Assert.Throws<AmbiguousMatchException>(() => ComponentTypes.Find("Twin"));

            // Both full names must be in the message, since one of them is what the caller has to
            // write instead.
            Assert.Contains("Twins.Left.Twin", e.Message);
            Assert.Contains("Twins.Right.Twin", e.Message);
            Assert.Equal(typeof(Twins.Right.Twin), ComponentTypes.Find("Engine.Tests.Templates.Twins.Right.Twin"));
        }

        [Theory]
        [InlineData(typeof(string))]
        [InlineData(typeof(Graphic))]
        public void Only_concrete_component_types_can_be_registered(Type type)
        {
            var e = Assert.Throws<ArgumentException>(() => ComponentTypes.Register(type));
            Assert.Contains(type.FullName!, e.Message);
        }

        [Fact]
        public void A_registered_type_settles_a_simple_name_that_a_search_finds_twice()
        {
            // Has to come before the registration, which settles the name for later lookups too.
            Assert.Throws<AmbiguousMatchException>(() => ComponentTypes.Find("Duo"));

            ComponentTypes.Register(typeof(Twins.Right.Duo));

            Assert.Equal(typeof(Twins.Right.Duo), ComponentTypes.Find("Duo"));
        }
    }
}

namespace Engine.Tests.Templates.Twins.Left
{
    /// <summary>
    /// Shares its simple name with a type in the other namespace, and both are registered.
    /// </summary>
    public sealed class Twin : Engine.Scene.Component;
    public sealed class Duo : Engine.Scene.Component;
}

namespace Engine.Tests.Templates.Twins.Right
{
    public sealed class Twin : Engine.Scene.Component;
    /// <summary>
    /// The one of its pair that gets registered, and so the one the simple name then finds.
    /// </summary>
    public sealed class Duo : Engine.Scene.Component;
}
