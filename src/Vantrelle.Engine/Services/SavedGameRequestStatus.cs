/*
 * Lists request outcomes; Success is zero, so a default value reads as success.
 */
namespace Vantrelle.Engine.Services;

public enum SavedGameRequestStatus { Success, TimeoutError, InternalError, AuthenticationError, BadInputError }
