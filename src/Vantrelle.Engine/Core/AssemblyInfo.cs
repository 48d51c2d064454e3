namespace Vantrelle.Engine.Core;
