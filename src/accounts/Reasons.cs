/*
 * Gathers the reply texts in one place as compile-time constants, with a method for the one text
 * that carries a number.
 */
namespace Vorlek.Accounts;

/// <summary>The texts the service answers with. The game shows field 1 after "ERROR - ", so they are for learners.</summary>
public static class Reasons
{
    public const string Ok = "OK";
    public const string No = "NO";

    public const string AccountCreated = "Cuenta creada";
    public const string FillAllFields = "Complete los campos";
    public const string BadMail = "Correo no válido";
    /// <summary>
    /// The bounds 3 and 120 are written into the text, so it does not follow a change of the age
    /// limits made elsewhere.
    /// </summary>
    public const string BadAge = "La edad debe ser un número entero entre 3 y 120";
    public const string MailTaken = "El correo ya está registrado";
    public const string WrongCredentials = "Correo o contraseña incorrectos";
    public const string TooManyAttempts = "Demasiados intentos, espere unos minutos";
    public const string BadRequest = "Solicitud no válida";
    public const string WrongContentType = "La solicitud debe enviarse como formulario";
    public const string Unavailable = "El servicio no está disponible, intente más tarde";

    /// <summary>
    /// The caller passes the minimum in force: 8 gives "La contraseña debe tener al menos 8
    /// caracteres".
    /// </summary>
    public static string PasswordTooShort(int min) => $"La contraseña debe tener al menos {min} caracteres";
}
